namespace Engine.Storage;

/// <summary>
/// Moves a staged tree into its target folder: a folder that does not exist yet moves in one rename,
/// an existing folder is merged into, files overwrite files. Where the installed kind differs (a file
/// or a link where the staged tree has a folder, or a folder where it has a file), the staged entry
/// replaces the installed one: what the archive brings wins, so no leftover can block every later install.
/// A link is removed as a link; nothing is ever written through one.
/// </summary>
internal static class StagingMove
{
    public static void IntoPlace(string staging, string target)
    {
        foreach (var entry in new DirectoryInfo(staging).EnumerateFileSystemInfos())
        {
            var destination = Path.Combine(target, entry.Name);
            if (entry is FileInfo file)
            {
                if (Directory.Exists(destination) && !IsLink(destination)) Directory.Delete(destination, recursive: true);
                file.MoveTo(destination, overwrite: true);
            }
            else if (Directory.Exists(destination) && !IsLink(destination))
            {
                IntoPlace(entry.FullName, destination);
            }
            else
            {
                if (IsLink(destination) || File.Exists(destination)) File.Delete(destination);
                Directory.Move(entry.FullName, destination);
            }
        }
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;
}
