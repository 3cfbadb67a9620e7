using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using PuzzleAr.Delivery;
using PuzzleAr.Shell;

namespace PuzzleAr;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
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

        if (options.ContentRoot != null) DevicePaths.ContentRoot = options.ContentRoot;
        if (options.AssetsFolder != null) DevicePaths.AssetsFolder = options.AssetsFolder;
        Log.SetFile(options.LogFile ?? Path.Combine(DevicePaths.ContentRoot, "logs", "puzzlear.log"));
        Log.Info($"PuzzleAr {AppInfo.Version}; content root {DevicePaths.ContentRoot}");

        var settings = AppSettings.Load(options.SettingsFile);
        if (options.Camera != null) settings.Camera = options.Camera; // for this run only, not saved
        QHelper.ConnectivityProbeUrl = settings.ConnectivityProbeUrl;
        Reachability.Override = Reachability.ParseOverride(settings.Reachability);

        Scenes.Scenes.Register(settings);
        return Host.Run(new HostOptions
        {
            Headless = options.Headless,
            Width = settings.Window.Width,
            Height = settings.Window.Height,
            Frames = options.Frames,
            InputScript = options.InputScript,
            Screenshot = options.Screenshot,
            Dump = options.DumpFile,
            FirstScene = Scenes.Scenes.Menu,
        });
    }
}
