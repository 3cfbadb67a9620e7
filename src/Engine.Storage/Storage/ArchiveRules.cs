namespace Engine.Storage;

/// <summary>
/// What one archive must look like to be installed, beyond being whole and safe: every entry under
/// one of <see cref="TopFolders"/> (any top-level name when empty), and each of
/// <see cref="RequiredFiles"/> present as a file. An archive that breaks a rule is refused whole.
/// </summary>
public sealed record ArchiveRules(IReadOnlyCollection<string> TopFolders, IReadOnlyCollection<string> RequiredFiles)
{
    /// <summary>No rules beyond the installer's own.</summary>
    public static readonly ArchiveRules None = new([], []);
}
