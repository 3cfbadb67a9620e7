namespace Engine.Storage;

/// <summary>
/// Moves a staged tree into its target folder: a folder that does not exist yet moves in one rename,
/// an existing folder is merged into, files overwrite files. Every clash of kinds (a file where a
/// folder stands, or the reverse) is found before anything moves, so such a tree installs nothing.
/// </summary>
internal static class StagingMove
{
    public static void IntoPlace(string staging, string target)
    {
        CheckKinds(staging, target);
        Merge(staging, target);
    }

    private static void CheckKinds(string source, string target)
    {
        foreach (var entry in new DirectoryInfo(source).EnumerateFileSystemInfos())
        {
            var destination = Path.Combine(target, entry.Name);
            var isFolder = entry is DirectoryInfo;
            if (isFolder ? File.Exists(destination) || IsLink(destination) : Directory.Exists(destination))
                throw new IOException($"Cannot install '{Path.GetRelativePath(target, destination)}': a {(isFolder ? "file or link" : "folder")} of that name is in the way.");
            if (isFolder && Directory.Exists(destination)) CheckKinds(entry.FullName, destination);
        }
    }

    private static void Merge(string source, string target)
    {
        foreach (var entry in new DirectoryInfo(source).EnumerateFileSystemInfos())
        {
            var destination = Path.Combine(target, entry.Name);
            if (entry is FileInfo file) file.MoveTo(destination, overwrite: true);
            else if (Directory.Exists(destination)) Merge(entry.FullName, destination);
            else Directory.Move(entry.FullName, destination);
        }
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;
}
