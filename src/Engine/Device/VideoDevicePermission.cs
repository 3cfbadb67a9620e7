namespace Engine.Device;

/// <summary>
/// A desktop has no permission dialog: the camera counts as granted when a video device can be opened.
/// </summary>
public sealed class VideoDevicePermission : ICameraPermission
{
    public bool HasUserAuthorizedPermission(string permission)
    {
        if (!Directory.Exists("/dev")) return false;
        foreach (var device in Directory.EnumerateFiles("/dev", "video*"))
        {
            try
            {
                using var stream = new FileStream(device, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return false;
    }

    /// <summary>Nothing to ask on a desktop.</summary>
    public void RequestUserPermission(string permission) { }
}
