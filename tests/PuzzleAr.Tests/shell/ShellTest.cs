using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Framework.Splash;
using Quillfen.AR;
using TestSupport;

namespace PuzzleAr.Tests.Shell;

/// <summary>
/// A fresh world for the shell's pieces: the run's once-only flags cleared, a 1280 × 800 screen and a
/// test pointer routed through the event system.
/// </summary>
public abstract class ShellTest : EngineTest
{
    protected readonly ShellPointer Pointer = new();

    protected ShellTest()
    {
        Splash.played = false;
        ARWarning.accepted = false;
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        Input.Reset();
        EventSystem.Reset();
    }

    protected override void PollInput()
    {
        Input.Poll(Pointer);
        EventSystem.Process();
    }

    public override void Dispose()
    {
        base.Dispose();
        Splash.played = false;
        ARWarning.accepted = false;
        EventSystem.Reset();
        Input.Reset();
    }

    protected static Node NewCanvas()
    {
        var node = World.CurrentScene.AddRoot(new Node("Canvas"));
        node.AddComponent(new Canvas());
        return node;
    }

    /// <summary>Presses and releases the pointer over the centre of <paramref name="node"/>.</summary>
    protected void Click(Node node)
    {
        Pointer.Position = UiQuery.ScreenCenter(node) ?? throw new InvalidOperationException($"'{node.Path}' has no rectangle on screen.");
        RunFrames(1);
        Pointer.Held = true;
        RunFrames(1);
        Pointer.Held = false;
        RunFrames(1);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; the number of frames run.</summary>
    protected int RunUntil(Func<bool> done, int limit)
    {
        for (var frames = 1; frames <= limit; frames++)
        {
            RunFrames(1);
            if (done()) return frames;
        }
        throw new Xunit.Sdk.XunitException($"Not done after {limit} frames.");
    }
}
