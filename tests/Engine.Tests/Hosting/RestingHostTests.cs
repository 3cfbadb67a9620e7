using System.Collections;
using Engine.Core;
using Engine.Device;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Input;
using Engine.Ui;
using TestSupport;

namespace Engine.Tests.Hosting;

/// <summary>The windowed frame loop between frames: it rests while nothing needs a frame, and input, a due routine and posted work wake it.</summary>
public class RestingHostTests : EngineTest
{
    // Only a broken loop waits this long; the tests fail then instead of hanging.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly RestingWindow window = new();

    /// <summary>A window whose rest is a wait on a signal that <see cref="Wake"/> (an event) gives, or its time-out.</summary>
    private sealed class RestingWindow : IHostWindow, IInputSource, IRenderer
    {
        private readonly SemaphoreSlim events = new(0);
        private readonly object gate = new();
        private readonly InputFrame devices = new();

        public readonly List<TimeSpan?> Rests = new();
        public volatile bool Closed;
        public int Frames;

        public IRenderer Renderer => this;
        public IInputSource Input => this;
        public bool ShouldClose => Closed;
        public bool KeepLastFrame { get; set; }

        public int RestCount
        {
            get { lock (gate) return Rests.Count; }
        }

        public void SetTargetFps(int fps) { }

        public WindowPlacement Placement => new(Screen.DefaultWidth, Screen.DefaultHeight);

        public void ToggleFullScreen() { }

        public void WaitForEvents(TimeSpan? timeout)
        {
            lock (gate)
            {
                Rests.Add(timeout);
                Monitor.PulseAll(gate);
            }
            var woken = events.Wait(timeout ?? Patience);
            if (!woken && timeout == null) Closed = true; // nothing ever woke the loop: give up
        }

        /// <summary>Blocks until the loop has begun more than <paramref name="count"/> rests; false when it never does.</summary>
        public bool WaitForRest(int count = 0)
        {
            lock (gate)
            {
                var deadline = DateTime.UtcNow + Patience;
                while (Rests.Count <= count)
                    if (!Monitor.Wait(gate, deadline - DateTime.UtcNow > TimeSpan.Zero ? deadline - DateTime.UtcNow : TimeSpan.Zero)) return false;
                return true;
            }
        }

        public void Wake() => events.Release();

        /// <summary>What a user does: the devices change, and the change is an event.</summary>
        public void Touch(Action<InputFrame> change)
        {
            lock (gate) change(devices);
            Wake();
        }

        public void Read(InputFrame frame)
        {
            lock (gate) frame.CopyFrom(devices);
        }

        public void Render(DrawList list, Color background) => Interlocked.Increment(ref Frames);

        public void SaveScreenshot(string path) => throw new InvalidOperationException("nothing kept");

        public void Dispose() { }
    }

    /// <summary>Runs the scene's part of a test on the UI thread.</summary>
    private sealed class Probe : Component
    {
        public Action<Probe>? OnStart;
        public Action<Probe>? OnUpdate;

        protected internal override void Start() => OnStart?.Invoke(this);

        protected internal override void Update() => OnUpdate?.Invoke(this);
    }

    private Probe RunHost(Action<Probe> start, Action<Probe>? update = null)
    {
        var probe = new Probe { OnStart = start, OnUpdate = update };
        SceneManager.Register(0, "probe", scene => scene.AddRoot(new Node("probe")).AddComponent(probe));
        var code = Host.Run(new HostOptions { Title = "resting", OpenWindow = _ => window, Devices = DeviceServices.Headless() });
        Assert.Equal(0, code);
        return probe;
    }

    [Fact]
    public void PostedWorkFromAnotherThreadWakesTheRestingLoop()
    {
        var ranOnFrame = -1;
        RunHost(probe => Task.Run(() =>
        {
            if (!window.WaitForRest()) return;
            MainThread.Post(() =>
            {
                ranOnFrame = Time.FrameCount;
                window.Closed = true;
            });
        }));

        Assert.True(ranOnFrame > 0, "the posted work never ran");
        Assert.Null(window.Rests[0]); // nothing was due: a rest without end, until the post
    }

    [Fact]
    public void ARoutineWaitingInSecondsIsWokenWhenItsTimeHasCome()
    {
        var resumed = false;
        RunHost(probe => probe.StartRoutine(Steps()));

        IEnumerator Steps()
        {
            yield return Wait.Seconds(0.2f);
            resumed = true;
            window.Closed = true;
        }

        Assert.True(resumed);
        Assert.NotNull(window.Rests[0]);
        Assert.InRange(window.Rests[0]!.Value.TotalSeconds, 0.199, 0.201);
        Assert.True(Time.TimeSinceStart >= 0.2, $"game time {Time.TimeSinceStart} s when the wait ended");
    }

    [Fact]
    public void InputWakesTheLoopAndKeepsItDrawingWhileHeld()
    {
        var heldFrames = new List<int>();
        var heldFive = new ManualResetEventSlim();
        RunHost(probe => Task.Run(() =>
        {
            if (!window.WaitForRest()) return;
            window.Touch(devices => devices.PointerHeld = true);
            if (!heldFive.Wait(Patience)) return;
            var restsWhileHeld = window.RestCount;
            window.Touch(devices => devices.PointerHeld = false);
            if (!window.WaitForRest(restsWhileHeld)) return;
            window.Closed = true;
            window.Wake();
        }), probe =>
        {
            if (!Engine.Input.Input.PointerHeld) return;
            heldFrames.Add(window.RestCount);
            if (heldFrames.Count == 5) heldFive.Set();
        });

        Assert.True(heldFrames.Count >= 5, $"{heldFrames.Count} frames saw the held pointer");
        Assert.Single(heldFrames.Distinct()); // no rest while the pointer was held
        Assert.True(window.RestCount > heldFrames[0], "the loop did not rest again after the release");
    }
}
