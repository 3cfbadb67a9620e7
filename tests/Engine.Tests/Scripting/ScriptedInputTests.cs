/*
 * Plays scripted input lines against a small scene and compares a per-frame log of the resulting
 * input state. Play parses the lines into a script, RunFrames drives PollInput once a frame, and
 * PollInput feeds the script to the static Input class and appends one entry to the log. Until
 * Play is called there is no script and nothing is logged.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using TestSupport;

namespace Engine.Tests.Scripting;

public class ScriptedInputTests : EngineTest
{
    private ScriptedInput? script;
    private readonly List<string> seen = new();

    public ScriptedInputTests()
    {
        var root = World.CurrentScene.AddRoot(new Node("root"));
        new Node("button", root);
        new Node("hidden", root).SetActive(false);
    }

    protected override void PollInput()
    {
        if (script == null) return;
        Engine.Input.Input.Poll(script);
        // Pressed is tested before held, so the frame of the press reads "down" and only later
        // ones "held".
        var i = Engine.Input.Input.PointerPressed ? "down" : Engine.Input.Input.PointerReleased ? "up" : Engine.Input.Input.PointerHeld ? "held" : "-";
        // An entry reads frame:state:touches:x plus any key marks, so "2:down:1:100" is a press on
        // frame 2 with one touch at x = 100.
        seen.Add($"{Time.FrameCount}:{i}:{Engine.Input.Input.TouchCount}:{Engine.Input.Input.PointerPosition.X}" +
                 (Engine.Input.Input.GetKeyDown(Key.Escape) ? ":esc" : "") +
                 (Engine.Input.Input.GetKey(Key.Shift) && Engine.Input.Input.GetKeyDown(Key.Tab) ? ":shift+tab" : ""));
    }

    /// <summary>
    /// The second argument gives a node's screen position; only "button" has one.
    /// </summary>
    private void Play(params string[] lines) =>
        script = new ScriptedInput(ScriptedInput.Parse(lines), node => node.Name == "button" ? new Vector2(100, 50) : null);

    public override void Dispose()
    {
        // Input is static, so its state would otherwise carry over into the next test.
        Engine.Input.Input.Reset();
        base.Dispose();
    }

    [Fact]
    public void AClickPressesOnItsFrameAndReleasesOnTheNext()
    {
        Play("2 click root/button", "4 key Escape");
        RunFrames(5);
        Assert.Equal(["1:-:0:0", "2:down:1:100", "3:up:0:100", "4:-:0:100:esc", "5:-:0:100"], seen);
    }

    [Fact]
    public void KeysJoinedByAPlusAreHeldTogetherForOneFrame()
    {
        Play("2 key Shift+Tab");
        RunFrames(3);
        Assert.Equal(["1:-:0:0", "2:-:0:0:shift+tab", "3:-:0:0"], seen);
    }

    [Fact]
    public void HoldsAndTouchesLastTheirSeconds()
    {
        // At 0.25 seconds a frame, 0.5 seconds covers two frames: down on 1, held on 2, up on 3.
        Clock.Step = 0.25f;
        Play("1 hold root/button 0.5", "4 touches 3 0.5");
        RunFrames(7);
        Assert.Equal(["1:down:1:100", "2:held:1:100", "3:up:0:100", "4:down:3:100", "5:held:3:100", "6:up:0:100", "7:-:0:100"], seen);
    }

    [Fact]
    public void ADragMovesFromTheNodeByTheDelta()
    {
        Play("1 drag root/button 50 0");
        RunFrames(ScriptedInput.DragFrames + 2);
        Assert.StartsWith("1:down:1:100", seen[0]);
        // The log starts at frame 1, so index DragFrames is the frame after the drag, released at
        // 100 + 50.
        Assert.Equal($"{ScriptedInput.DragFrames + 1}:up:0:150", seen[ScriptedInput.DragFrames]);
    }

    [Fact]
    public void StepsOnMissingOrInactiveNodesAndBadLinesAreLoggedAndSkipped()
    {
        Play("1 click root/hidden", "1 click root/nothing", "x click root/button", "2 hop root/button", "3 key NoSuchKey", "3 key Shift+Nope", "# a comment");
        RunFrames(4);
        Assert.All(seen, s => Assert.Contains(":-:", s));
        var errors = ErrorLines().ToList();
        // Seven lines give six errors, as the comment line is passed over silently.
        Assert.Equal(6, errors.Count);
        Assert.Contains(errors, e => e.Contains("'root/hidden' skipped, the node is inactive"));
        Assert.Contains(errors, e => e.Contains("'root/nothing' skipped, the node is missing"));
    }
}
