using System.Formats.Tar;

namespace Engine.Storage;

/// <summary>Which tar entries may be installed, and where under the target folder they go.</summary>
public static class TarEntryPath
{
    /// <summary>
    /// The entry's relative path with "." parts dropped ("" for the archive's own top folder).
    /// Throws <see cref="TarRefusedException"/> for an absolute path, a ".." part, or a name the
    /// file system cannot hold.
    /// </summary>
    public static string Relative(string name)
    {
        if (name.Length == 0 || name.Contains('\0'))
            throw new TarRefusedException($"Refused archive: entry with an empty or invalid name '{name.Replace('\0', '?')}'.");
        if (name.StartsWith('/') || name.StartsWith('\\') || Path.IsPathRooted(name))
            throw new TarRefusedException($"Refused archive: entry '{name}' has an absolute path.");
        var parts = name.Split('/', StringSplitOptions.RemoveEmptyEntries).Where(p => p != ".").ToArray();
        if (parts.Contains(".."))
            throw new TarRefusedException($"Refused archive: entry '{name}' leaves its folder.");
        return string.Join('/', parts);
    }

    /// <summary>
    /// Whether the entry's kind is installed: folders and plain files; a pax global header (as
    /// "git archive" writes) carries no file and is passed over. Links, devices and the rest are refused.
    /// </summary>
    public static TarEntryKind KindOf(TarEntry entry) => entry.EntryType switch
    {
        TarEntryType.Directory => TarEntryKind.Folder,
        TarEntryType.GlobalExtendedAttributes => TarEntryKind.Metadata,
        TarEntryType.RegularFile or TarEntryType.V7RegularFile or TarEntryType.ContiguousFile => TarEntryKind.File,
        TarEntryType.SymbolicLink or TarEntryType.HardLink =>
            throw new TarRefusedException($"Refused archive: entry '{entry.Name}' is a link."),
        TarEntryType.CharacterDevice or TarEntryType.BlockDevice or TarEntryType.Fifo =>
            throw new TarRefusedException($"Refused archive: entry '{entry.Name}' is a device."),
        _ => throw new TarRefusedException($"Refused archive: entry '{entry.Name}' is of unsupported kind {entry.EntryType}."),
    };
}
