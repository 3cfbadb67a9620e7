namespace Engine.Storage;

/// <summary>
/// Writes a file so that readers see the old content or the new one, never half of it: the text goes
/// to a temporary file beside the target, which then replaces it in one rename.
/// </summary>
public static class AtomicFile
{
    /// <param name="mode">Unix permissions of the new file (for example owner-only for secrets); null for the default.</param>
    public static void WriteAllText(string path, string text, UnixFileMode? mode = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (mode is { } unixMode && !OperatingSystem.IsWindows()) options.UnixCreateMode = unixMode;
            using (var file = new StreamWriter(new FileStream(temporary, options)))
            {
                file.Write(text);
                file.Flush();
                ((FileStream)file.BaseStream).Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }
}
