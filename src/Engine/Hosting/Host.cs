using System.Diagnostics;
using Engine.Core;
using Engine.Device;
using Engine.Drawing;
using Engine.Input;
using Engine.Ui;

namespace Engine.Hosting;

/// <summary>
/// Runs the frame loop in a window, or headless: the same game with no window, no drawing, a fixed
/// clock and device services that only log, so a script can drive a whole session in a fraction of a
/// second. The host owns the device services for the run and hands them to the world. A window with
/// its own input and no frame budget rests between frames while nothing needs one (<see cref="FrameDemand"/>).
/// </summary>
public sealed class Host
{
    private readonly HostOptions options;

    public Host(HostOptions options)
    {
        if (!options.Headless && options.OpenWindow == null)
            throw new ArgumentException("A windowed host needs a way to open its window.", nameof(options));
        this.options = options;
        Devices = options.Devices ?? (options.Headless ? DeviceServices.Headless() : DeviceServices.Desktop(options.Title));
    }

    public DeviceServices Devices { get; }

    /// <summary>Runs until the window closes or the frame budget is spent; the exit code.</summary>
    public static int Run(HostOptions options) => new Host(options).Run();

    public int Run()
    {
        World.Devices = Devices;
        Time.Lockstep = options.Headless;
        IHostWindow? window = null;
        // The devices are the run's from here on: closed on every way out, a window that fails to open included.
        try
        {
            return OpenAndRun(ref window);
        }
        finally
        {
            Devices.ScreenSleep.Dispose();
            Devices.Sound.Dispose();
            KeyRouter.ToggleFullScreen = null;
            if (window != null) options.WindowClosed?.Invoke(window.Placement);
            window?.Dispose();
        }
    }

    private int OpenAndRun(ref IHostWindow? window)
    {
        if (!options.Headless)
        {
            try
            {
                window = options.OpenWindow!(new WindowOptions
                {
                    Title = options.Title, Placement = options.Placement, TargetFps = Devices.TargetFrameRate,
                    Msaa = options.Msaa, WholeFrames = options.WholeFrames,
                });
            }
            catch (WindowUnavailableException e)
            {
                Log.Error("No window: " + e.Message + " Use --headless to run without a display.");
                return 1;
            }
            window.Renderer.KeepLastFrame = options.Screenshot != null;
        }
        else
        {
            Screen.SetSize(options.Placement.Width, options.Placement.Height);
            if (options.Screenshot != null) Log.Error("--screenshot needs a window; a headless run draws nothing.");
        }
        var input = options.InputScript != null
            ? ScriptedInput.FromFile(options.InputScript, UiQuery.ScreenCenter)
            : window?.Input ?? new NoInput();

        RunFrames(input, window);
        Finish(window);
        return 0;
    }

    private void RunFrames(IInputSource input, IHostWindow? window)
    {
        var painter = new CanvasPainter();
        var drawList = new DrawList();
        var frameRate = Devices.TargetFrameRate;
        Action draw = window == null ? static () => { } : () =>
        {
            drawList.Clear();
            WorldPainters.Paint(drawList);
            painter.Append(drawList);
            window.Renderer.Render(drawList, options.Background);
            if (frameRate == Devices.TargetFrameRate) return;
            frameRate = Devices.TargetFrameRate;
            window.SetTargetFps(frameRate);
        };
        if (window != null) KeyRouter.ToggleFullScreen = window.ToggleFullScreen;
        var realClock = new RealClock();
        IFrameClock clock = window == null ? new FixedClock(options.FixedStep) : realClock;
        var sizeAtFrame = (0, 0);
        var loop = new GameLoop(clock, () =>
        {
            sizeAtFrame = (Screen.Width, Screen.Height);
            Input.Input.Poll(input);
            EventSystem.Process();
            KeyRouter.Process();
        }, draw);

        // A budget of frames and a script count frames, not time: those runs draw back to back.
        var rests = window != null && options.Frames == null && options.InputScript == null;
        if (rests) MainThread.SetWake(window!.Wake);
        try
        {
            SceneManager.LoadSceneNow(options.FirstScene);
            var realTime = Stopwatch.StartNew();
            var unread = new InputFrame();
            for (var frame = 0; options.Frames == null || frame < options.Frames; frame++)
            {
                if (window is { ShouldClose: true }) break;
                var started = realTime.Elapsed;
                loop.RunFrame();
                if (window == null) KeepInStepWithBackgroundWork(realTime.Elapsed - started, options.FixedStep);
                else if (rests && sizeAtFrame == (Screen.Width, Screen.Height)) Rest(window, input, unread, realClock);
            }
        }
        finally
        {
            MainThread.SetWake(null);
        }
    }

    /// <summary>
    /// Waits without drawing until input, posted work or the next routine's time needs a frame. Input
    /// the window took in while it drew, after the frame had read its devices, needs one at once.
    /// </summary>
    private static void Rest(IHostWindow window, IInputSource input, InputFrame unread, RealClock clock)
    {
        var due = FrameDemand.UntilNextFrame();
        if (due == TimeSpan.Zero || window.ShouldClose) return;
        input.Read(unread);
        if (!Input.Input.IsCurrent(unread)) return;
        var started = Stopwatch.GetTimestamp();
        window.WaitForEvents(due);
        clock.CountRest(Stopwatch.GetElapsedTime(started));
    }

    /// <summary>
    /// A headless frame normally takes no real time at all; while requests or installs are in flight it
    /// lasts its fixed step, as on a device, so that a reply can arrive within the frames it would have.
    /// </summary>
    private static void KeepInStepWithBackgroundWork(TimeSpan frameTook, float fixedStep)
    {
        if (BackgroundWork.InFlight == 0) return;
        var left = TimeSpan.FromSeconds(fixedStep) - frameTook;
        if (left > TimeSpan.Zero) Thread.Sleep(left);
    }

    private void Finish(IHostWindow? window)
    {
        if (options.Screenshot != null && window != null)
        {
            window.Renderer.SaveScreenshot(options.Screenshot);
            Log.Info("Screenshot saved to " + options.Screenshot);
        }
        if (options.Dump != null)
        {
            SceneDump.Write(options.Dump);
            Log.Info("Scene tree written to " + options.Dump);
        }
    }
}
