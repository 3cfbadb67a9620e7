namespace Engine.Device;

/// <summary>
/// A desktop has no permission dialog: the camera counts as granted when a video device can be opened.
/// </summary>
public static class CameraPermission
{
    /// <summary>Replaces the device check (tests).</summary>
    public static Func<bool>? Override { get; set; }

    public static bool HasUserAuthorizedPermission(string permission) => Override?.Invoke() ?? AnyCameraOpens();

    /// <summary>Nothing to ask on a desktop; the answer is not waited for in any case.</summary>
    public static void RequestUserPermission(string permission) { }

    private static bool AnyCameraOpens()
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
}
