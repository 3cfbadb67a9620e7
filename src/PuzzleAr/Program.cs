/*
 * Turns the command line into one run of the app and returns its exit code. Bad arguments or a
 * help request end the run before any folder is touched. Otherwise the paths are fixed first,
 * because the writability check, the clean-up, the log and the settings all depend on them.
 * Problems with the content root or settings are raised as notices and start-up goes on, ending in
 * the host loop with the menu as first scene.
 */
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using PuzzleAr.Catalogue;
using PuzzleAr.Delivery;
using PuzzleAr.Shell;

namespace PuzzleAr;

public static class Program
{
    public const string AppName = "PuzzleAr";

    public static string Version => AppInfo.VersionOf(typeof(Program).Assembly);

    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        // Null options mean the arguments were rejected; exit code 2 tells a calling script so,
        // while help gives 0.
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        DevicePaths.AppFolderName = "puzzlear";
        // ContentLayout reads the root anew on each access, so an override set here reaches every
        // later path.
        if (options.ContentRoot != null) DevicePaths.ContentRoot = options.ContentRoot;
        if (options.AssetsFolder != null) DevicePaths.AssetsFolder = options.AssetsFolder;
        Notices.Clear();
        var unwritable = FolderAccess.WhyNotWritable(DevicePaths.ContentRoot);
        // Must run before the log file is set, since a plain file named "logs" would block the
        // folder the default log path needs; its result lines are therefore held back until
        // logging works.
        var cleared = unwritable == null ? OwnNames.ClearWrongKinds() : [];
        // No log file in a content root that takes no files; the console and the notice say why.
        Log.SetFile(options.LogFile ?? (unwritable == null ? OwnNames.LogFilePath : null));
        Log.Info($"{AppName} {Version}; content root {DevicePaths.ContentRoot}");
        foreach (var line in cleared) Log.Write(line);
        if (unwritable != null)
        {
            Log.Error($"The content root {DevicePaths.ContentRoot} cannot be written ({unwritable}); nothing can be installed.");
            Notices.Raise(Notice.ContentRoot(DevicePaths.ContentRoot));
        }

        var settingsPath = options.SettingsFile ?? AppSettings.DefaultPath;
        var settings = AppSettings.Load(settingsPath);
        if (settings.Problem != null) Notices.Raise(Notice.Settings(settingsPath));
        if (options.Camera != null) settings.Camera = options.Camera; // for this run only, not saved
        QHelper.ConnectivityProbeUrl = settings.ConnectivityProbeUrl;
        // Headless runs stay silent, so that clips keep game time and a run repeats exactly.
        var devices = options.Headless ? DeviceServices.Headless() : DeviceServices.Desktop(AppName) with { Sound = new RaylibSoundOutput() };
        // A setting that parses to null keeps the reachability the chosen device set came with.
        if (FixedReachability.Parse(settings.Reachability) is { } reachability)
            devices = devices with { Reachability = new FixedReachability(reachability) };

        Scenes.Scenes.Register(settings);
        // The window placement is saved to the same settings file that was loaded above, including
        // one given on the command line.
        return Host.Run(new HostOptions
        {
            Title = AppName,
            Headless = options.Headless,
            OpenWindow = RaylibWindow.Open,
            Devices = devices,
            Placement = settings.Window.Placement,
            WindowClosed = placement => AppSettings.KeepWindow(settingsPath, placement),
            Msaa = settings.Window.MsaaSamples(),
            WholeFrames = options.WholeFrames,
            Frames = options.Frames,
            InputScript = options.InputScript,
            Screenshot = options.Screenshot,
            Dump = options.DumpFile,
            FirstScene = Scenes.Scenes.Menu,
        });
    }
}
