namespace Engine.Device;

/// <summary>Free space of the drive that holds the content root.</summary>
public static class FreeDiskSpace
{
    /// <summary>Replaces the reading (tests); null reads the drive.</summary>
    public static Func<long?>? Override { get; set; }

    /// <summary>Free megabytes, or null when the drive cannot be read.</summary>
    public static long? FreeMegabytes()
    {
        if (Override != null) return Override();
        try
        {
            var folder = DevicePaths.ContentRoot;
            while (!Directory.Exists(folder) && Path.GetDirectoryName(folder) is { } up) folder = up;
            return new DriveInfo(folder).AvailableFreeSpace / (1024 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
