namespace Engine.Device;

/// <summary>Reads the free space of the drive that holds <see cref="DevicePaths.ContentRoot"/> (or its nearest existing parent).</summary>
public sealed class DriveFreeSpace : IFreeDiskSpace
{
    public long? FreeMegabytes()
    {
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
