namespace Engine.Device;

/// <summary>
/// The operating system's services as the app sees them, owned by the host and reached through
/// <see cref="Core.World.Devices"/>. The desktop host opens addresses and keeps the screen awake; the
/// headless host only logs and records, so a scripted run never touches the desktop. Tests swap
/// single services for fakes.
/// </summary>
public sealed record DeviceServices
{
    public required IUrlOpener UrlOpener { get; init; }

    public required IScreenSleep ScreenSleep { get; init; }

    public IReachability Reachability { get; init; } = new InterfaceReachability();

    public IFreeDiskSpace FreeDiskSpace { get; init; } = new DriveFreeSpace();

    public ICameraPermission CameraPermission { get; init; } = new VideoDevicePermission();

    /// <summary>Where clips' sound goes; silent unless the host is given a device.</summary>
    public ISoundOutput Sound { get; init; } = new SilentSoundOutput();

    /// <summary>Frames per second the window aims for; the host applies a change at the next frame.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <param name="appName">Who holds the idle inhibitor, as the desktop shows it.</param>
    public static DeviceServices Desktop(string appName) => new()
    {
        UrlOpener = new DesktopUrlOpener(),
        ScreenSleep = new SystemdScreenSleep(appName),
    };

    public static DeviceServices Headless() => new()
    {
        UrlOpener = new RecordingUrlOpener(),
        ScreenSleep = new HeadlessScreenSleep(),
    };
}
