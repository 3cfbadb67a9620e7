using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Engine.Ui;
using TestSupport;

namespace Engine.Tests.Ui;

/// <summary>A fresh world with a 1280 × 800 screen, a test mouse routed through the event system, and every frame painted.</summary>
public abstract class UiTest : EngineTest
{
    protected readonly TestPointer Pointer = new();
    protected readonly DrawList Drawn = new();
    private readonly CanvasPainter painter = new();

    protected UiTest()
    {
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        Input.Input.Reset();
        EventSystem.Reset();
    }

    protected override void PollInput()
    {
        Input.Input.Poll(Pointer);
        EventSystem.Process();
        KeyRouter.Process();
    }

    protected override void Draw() => painter.Paint(Drawn);

    public override void Dispose()
    {
        base.Dispose();
        EventSystem.Reset();
        Input.Input.Reset();
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        Screen.SetContentScale(1f);
    }

    protected static Canvas NewCanvas(string name = "canvas", int sortOrder = 0)
    {
        var node = World.CurrentScene.AddRoot(new Node(name));
        var canvas = node.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A node of the given size whose centre stands at (x, y) in its parent's lower-left-anchored space.</summary>
    protected static Node Box(Node parent, string name, float x, float y, float width, float height)
    {
        var node = new Node(name, parent);
        var rect = node.RectTransform;
        rect.SetAnchors(Vector2.Zero);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return node;
    }

    protected static Image BoxImage(Node parent, string name, float x, float y, float width, float height) =>
        Box(parent, name, x, y, width, height).AddComponent<Image>();

    /// <summary>Screen pixel of a canvas point at scale 1 (y flipped).</summary>
    protected static Vector2 ScreenAt(float x, float y) => new(x, Screen.Height - y);

    protected void MoveTo(Vector2 screen)
    {
        Pointer.Position = screen;
        RunFrames(1);
    }

    protected void Press()
    {
        Pointer.Held = true;
        RunFrames(1);
    }

    protected void Release()
    {
        Pointer.Held = false;
        RunFrames(1);
    }

    /// <summary>Presses <paramref name="keys"/> together for one frame, then lets go for a frame.</summary>
    protected void Tap(params Key[] keys)
    {
        Pointer.Keys.UnionWith(keys);
        RunFrames(2);
    }

    protected void Click(Vector2 screen)
    {
        MoveTo(screen);
        Press();
        Release();
    }
}
