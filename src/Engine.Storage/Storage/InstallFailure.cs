namespace Engine.Storage;

/// <summary>Why fetching and installing an archive failed, in the terms a user can act on.</summary>
public enum InstallFailure
{
    /// <summary>The store could not be reached (no network, wrong address, store down).</summary>
    Unreachable,

    /// <summary>The store answered but holds no object at the key.</summary>
    Missing,

    /// <summary>The archive holds entries that may not be installed.</summary>
    Refused,

    /// <summary>The archive is cut off or not a tar archive.</summary>
    Damaged,

    /// <summary>The drive that holds the target folder has no room for it.</summary>
    DiskFull,

    /// <summary>Anything else (a file system failure, a store that refused access).</summary>
    Other,
}
