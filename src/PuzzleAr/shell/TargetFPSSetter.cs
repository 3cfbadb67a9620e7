using Engine.Core;
using Engine.Device;

namespace PuzzleAr.Shell;

/// <summary>Start-up settings: frame rate, a screen that stays on, and the camera permission the AR kit needs.</summary>
public sealed class TargetFPSSetter : Component
{
    public const string CameraPermissionName = "android.permission.CAMERA";

    public int targetFrameRate = 60;

    protected override void Start()
    {
        var devices = World.Devices;
        devices.TargetFrameRate = targetFrameRate;
        devices.ScreenSleep.NeverSleep();
        if (devices.CameraPermission.HasUserAuthorizedPermission(CameraPermissionName))
        {
            Log.Info("Already got permission");
            return;
        }
        // The answer is not waited for; nothing at start-up depends on it.
        devices.CameraPermission.RequestUserPermission(CameraPermissionName);
        Log.Info("Permission request");
    }
}
