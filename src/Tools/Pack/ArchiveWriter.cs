using System.Formats.Tar;

namespace Tools.Pack;

/// <summary>
/// Writes ustar archives that are the same byte for byte on every build: entries sorted, folders listed
/// before their files, one fixed time stamp and plain permissions.
/// </summary>
public static class ArchiveWriter
{
    private static readonly DateTimeOffset Stamp = new(2025, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode FolderMode = FileMode | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    /// <param name="files">Archive path ("animals/version.txt") → content.</param>
    public static byte[] Write(IReadOnlyDictionary<string, byte[]> files)
    {
        var folders = files.Keys.SelectMany(ParentsOf).Distinct();
        var output = new MemoryStream();
        using (var writer = new TarWriter(output, TarEntryFormat.Ustar, leaveOpen: true))
        {
            foreach (var folder in folders.Order(StringComparer.Ordinal))
                writer.WriteEntry(new UstarTarEntry(TarEntryType.Directory, folder + "/") { ModificationTime = Stamp, Mode = FolderMode });
            foreach (var (path, body) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
                writer.WriteEntry(new UstarTarEntry(TarEntryType.RegularFile, path)
                {
                    ModificationTime = Stamp,
                    Mode = FileMode,
                    DataStream = new MemoryStream(body, writable: false),
                });
        }
        return output.ToArray();
    }

    private static IEnumerable<string> ParentsOf(string path)
    {
        for (var slash = path.IndexOf('/'); slash > 0; slash = path.IndexOf('/', slash + 1)) yield return path[..slash];
    }
}
