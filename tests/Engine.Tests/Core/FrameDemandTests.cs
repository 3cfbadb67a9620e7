/*
 * Checks how long the frame loop may sleep: FrameDemand.UntilNextFrame gives zero when the next
 * frame is needed at once, a time span when a timed wait is running, and null when nothing needs a
 * frame. Each test starts from an idle world, sets off one source of demand such as a routine,
 * posted work, a scene load or input, and compares the answer. Most then run frames until the
 * demand is gone and expect null again.
 */
using System.Collections;
using Engine.Core;
using Engine.Input;
using TestSupport;

namespace Engine.Tests.Core;

public class FrameDemandTests : EngineTest
{
    /// <summary>
    /// The simulated state of the devices. Tests change it in place, and each poll copies it into
    /// the engine, so a value stays held until a test clears it.
    /// </summary>
    private readonly InputFrame devices = new();
    private readonly Owner owner;

    private sealed class Owner : Component;

    /// <summary>Asks for a frame on every frame while <see cref="Asking"/>.</summary>
    private sealed class Animation : Component
    {
        public bool Asking = true;

        protected internal override void Update()
        {
            if (Asking) FrameDemand.Request();
        }
    }

    private sealed class Devices(InputFrame state) : IInputSource
    {
        public void Read(InputFrame frame) => frame.CopyFrom(state);
    }

    public FrameDemandTests()
    {
        // A newly added component needs a frame itself, so two frames are run here to let that
        // demand pass before a test starts.
        owner = World.CurrentScene.AddRoot(new Node("owner")).AddComponent(new Owner());
        RunFrames(2);
    }

    protected override void PollInput() => Engine.Input.Input.Poll(new Devices(devices));

    private static IEnumerator WaitOn(object wait)
    {
        yield return wait;
    }

    /// <summary>
    /// The number is the expected time to the next frame in seconds; null means that the wait asks
    /// for no frame at all.
    /// </summary>
    public static TheoryData<string, double?> Waits => new()
    {
        { "next frame", 0 },
        { "end of frame", 0 },
        { "condition", 0 },
        { "zero seconds", 0 },
        { "two seconds", 2 },
        { "completion", null },
    };

    /// <summary>
    /// A condition has to be tested on each frame, so it is due at once. A completion is not polled
    /// that way and leaves the loop asleep.
    /// </summary>
    private static object WaitOf(string kind) => kind switch
    {
        "next frame" => null!,
        "end of frame" => Wait.EndOfFrame,
        "condition" => Wait.Until(() => false),
        "zero seconds" => Wait.Seconds(0),
        "two seconds" => Wait.Seconds(2),
        _ => Wait.Completion(() => false),
    };

    [Fact]
    public void NothingRunningNeedsNoFrameUntilSomethingWakesTheLoop() => Assert.Null(FrameDemand.UntilNextFrame());

    [Theory]
    [MemberData(nameof(Waits))]
    public void ARoutineIsDueWhenItsWaitCanEnd(string kind, double? seconds)
    {
        owner.StartRoutine(WaitOn(WaitOf(kind)));
        AssertDue(seconds);
    }

    [Theory]
    [InlineData(1f, 30, 1.5)]    // half a second of two has passed
    [InlineData(0.5f, 0, 4.0)]    // game time runs at half speed
    [InlineData(0f, 0, null)]    // frozen game time never ends the wait
    public void AWaitInSecondsIsDueInTheRealTimeLeft(float timeScale, int framesPassed, double? seconds)
    {
        owner.StartRoutine(WaitOn(Wait.Seconds(2)));
        RunFrames(framesPassed);
        // Set after the frames have run, so it changes only how the remaining game time is
        // converted to real time.
        Time.TimeScale = timeScale;
        AssertDue(seconds);
    }

    [Fact]
    public void AWaitOnAnotherRoutineIsDueWhenThatOneIs()
    {
        var inner = owner.StartRoutine(WaitOn(Wait.Seconds(3)));
        owner.StartRoutine(WaitOn(inner));
        AssertDue(3);
        // Stopping the inner routine ends the wait on it, so the outer one no longer has three
        // seconds to go.
        owner.StopRoutine(inner);
        AssertDue(0); // the waiting one goes on at the next frame
        RunFrames(1);
        Assert.Null(FrameDemand.UntilNextFrame());
    }

    [Fact]
    public void PostedWorkNeedsAFrameUntilItHasRun()
    {
        var ran = false;
        var poster = new Thread(() => MainThread.Post(() => ran = true));
        poster.Start();
        // Joining makes sure the work is queued before the demand is read; it cannot run yet, as
        // no frame has passed.
        poster.Join();
        AssertDue(0);
        RunFrames(1);
        Assert.True(ran);
        Assert.Null(FrameDemand.UntilNextFrame());
    }

    [Fact]
    public void ARequestHoldsTheNextFrameOnly()
    {
        var animation = owner.Node.AddComponent(new Animation());
        RunFrames(2);
        AssertDue(0);
        animation.Asking = false;
        // This frame uses up the last request and makes no new one.
        RunFrames(1);
        Assert.Null(FrameDemand.UntilNextFrame());
    }

    [Fact]
    public void ASceneLoadAndANewComponentNeedAFrame()
    {
        SceneManager.Register(0, "next", _ => { });
        SceneManager.LoadScene(0);
        AssertDue(0);
        RunFrames(1);
        Assert.Null(FrameDemand.UntilNextFrame());

        World.CurrentScene.AddRoot(new Node("late")).AddComponent(new Owner());
        AssertDue(0);
        RunFrames(1);
        Assert.Null(FrameDemand.UntilNextFrame());
    }

    public static TheoryData<string> Touches => ["pointer held", "three fingers", "key held", "wheel", "pointer moved"];

    [Theory]
    [MemberData(nameof(Touches))]
    public void InputThatIsHeldOrChangedNeedsFramesUntilItSettles(string touch)
    {
        switch (touch)
        {
            case "pointer held": devices.PointerHeld = true; break;
            case "three fingers": devices.TouchCount = 3; break;
            case "key held": devices.KeysHeld.Add(Key.Space); break;
            case "wheel": devices.Scroll = new(0, 1); break;
            default: devices.Pointer = new(40, 30); break;
        }
        RunFrames(1);
        AssertDue(0);
        // A moved pointer is only a change: once a frame has seen the new position, the next finds
        // no difference. The other inputs stay active until they are released.
        if (touch != "pointer moved")
        {
            RunFrames(3);
            AssertDue(0); // still held
            // Clears all input but keeps the pointer where it is, so that the release is not mixed
            // with a movement.
            devices.CopyFrom(new InputFrame { Pointer = devices.Pointer });
            RunFrames(1);
            AssertDue(0); // the release is a change the next frame must see
        }
        RunFrames(1);
        Assert.Null(FrameDemand.UntilNextFrame());
    }

    private static void AssertDue(double? seconds)
    {
        var due = FrameDemand.UntilNextFrame();
        if (seconds == null)
        {
            Assert.Null(due);
            return;
        }
        // Null would mean no demand, which differs from a due time of zero. The tolerance of 0.1
        // ms absorbs rounding in the summed frame times.
        Assert.NotNull(due);
        Assert.InRange(due.Value.TotalSeconds, seconds.Value - 1e-4, seconds.Value + 1e-4);
    }
}
