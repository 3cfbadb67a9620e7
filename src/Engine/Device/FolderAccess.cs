namespace Engine.Device;

/// <summary>Whether a folder can take files, found by making it and writing a small file there.</summary>
public static class FolderAccess
{
    /// <summary>Null when files can be written in <paramref name="folder"/> (made when missing); else why not.</summary>
    public static string? WhyNotWritable(string folder)
    {
        var probe = Path.Combine(folder, $".write-test-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
