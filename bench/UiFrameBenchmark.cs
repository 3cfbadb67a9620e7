using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Drawing;
using Engine.Rendering;
using Engine.Ui;

namespace Bench;

/// <summary>
/// One frame of a 1,000-node UI without a GPU: 100 tilted cards, each a sliced panel with a shadow,
/// a thumbnail, a label, a button with its label and four small badges, inside a scrolling list.
/// Without culling every card is walked and drawn; with it only those in the view.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private readonly DrawList list = new();
    private readonly CanvasPainter painter = new();
    private GameLoop loop = null!;
    private Vector2 probe;

    /// <summary>Cards carry <see cref="CullBounds"/>, so those outside the view are skipped.</summary>
    [Params(false, true)]
    public bool Culled { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        World.Reset();
        Screen.SetSize(1280, 800);
        var canvas = World.CurrentScene.AddRoot(new Node("canvas"));
        canvas.AddComponent<Canvas>();
        var viewport = Child(canvas, "viewport", 640, 400, 1200, 700);
        viewport.AddComponent<Image>();
        var content = Child(viewport, "content", 600, 350, 1200, 30000);
        content.AddComponent<VerticalLayoutGroup>().Spacing = 24;
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = content.RectTransform;
        for (var i = 0; i < 100; i++) AddCard(content, i);
        loop = new GameLoop(new FixedClock(1f / 60f), EventSystem.Process, () => painter.Paint(list));
        probe = new Vector2(640, 300);
        for (var i = 0; i < 3; i++) loop.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    [Benchmark]
    public int Paint()
    {
        painter.Paint(list);
        return list.Quads.Count;
    }

    [Benchmark]
    public Graphic? Raycast() => EventSystem.Raycast(probe);

    /// <summary>A whole frame: input routing, updates, layout, drawing.</summary>
    [Benchmark]
    public void Frame() => loop.RunFrame();

    private void AddCard(Node parent, int index)
    {
        var card = Child(parent, $"card{index}", 0, 0, 260, 280);
        if (Culled) card.AddComponent(new CullBounds { Margin = 24 });
        card.LocalAngleZ = (index % 5 - 2) * 1.2f;
        var panel = card.AddComponent<Image>();
        panel.Sprite = RoundedSprites.Rounded(16);
        panel.Type = ImageType.Sliced;
        panel.Shadow = ShadowStyle.Soft(16);
        Child(card, "thumb", 130, 180, 240, 180).AddComponent<Image>().Greyscale = index % 2 == 0;
        var name = Child(card, "name", 130, 60, 240, 30).AddComponent<Text>();
        name.Content = $"Collection number {index}";
        var button = Child(card, "button", 130, 20, 120, 44);
        button.AddComponent<Image>().Sprite = RoundedSprites.Rounded(12);
        button.AddComponent<Button>();
        Child(button, "label", 60, 22, 120, 44).AddComponent<Text>().Content = "Play";
        for (var b = 0; b < 4; b++) Child(card, $"badge{b}", 20 + b * 30, 260, 24, 24).AddComponent<Image>();
    }

    private static Node Child(Node parent, string name, float x, float y, float w, float h)
    {
        var node = new Node(name, parent);
        node.RectTransform.SetAnchors(Vector2.Zero);
        node.RectTransform.SizeDelta = new Vector2(w, h);
        node.RectTransform.AnchoredPosition = new Vector2(x, y);
        return node;
    }
}
