/*
 * Drives the keyboard focus router with simulated key taps and checks which panel or button
 * answers. Tests build a canvas, add key panels and buttons with Panel and Target, then tap keys
 * through the UiTest helpers. Panel callbacks and button clicks write to one journal, so comparing
 * it proves both who answered and in what order. Where the focus lies is read from the scene by
 * RingHolder, through the ring image.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class KeyRouterTests : UiTest
{
    private readonly List<string> journal = new();

    private KeyPanel Panel(Node node, string name)
    {
        var panel = node.AddComponent(new KeyPanel());
        panel.Back = () => journal.Add(name + ".back");
        panel.Submit = () => journal.Add(name + ".submit");
        return panel;
    }

    /// <summary>
    /// The ring is a child image of the focused button, so its parent's name tells where the focus
    /// is. Null means no ring. SingleOrDefault throws on two live rings, so one left behind on an
    /// old button fails the test, even on an inactive node.
    /// </summary>
    private static string? RingHolder() =>
        World.Roots.SelectMany(r => r.GetComponentsInChildren<Image>(includeInactive: true))
            .Where(i => i.Node.Name == KeyRouter.RingName && !i.IsDestroyed).Select(i => i.Node.Parent!.Name).SingleOrDefault();

    [Fact]
    public void EscapeGoesToTheTopMostPanelByLayerThenByTreeOrder()
    {
        // The names run against the stacking: low has the higher sort order and lies on top, so
        // its panels win although high was created later.
        var low = NewCanvas("low", sortOrder: 5);
        var high = NewCanvas("high", sortOrder: 0);
        Panel(high.Node, "under");
        Panel(Box(low.Node, "first", 100, 100, 10, 10), "first");
        var second = Panel(Box(low.Node, "second", 100, 100, 10, 10), "second");
        Tap(Key.Escape);
        Assert.Equal(["second.back"], journal);

        second.Node.SetActive(false);
        Tap(Key.Escape);
        low.Enabled = false;
        Tap(Key.Escape);
        Assert.Equal(["second.back", "first.back", "under.back"], journal);
    }

    [Fact]
    public void TabAndShiftTabStepThroughTheTopPanelsButtonsInTreeOrderAndEnterOrSpacePressesTheFocusedOne()
    {
        var canvas = NewCanvas();
        Panel(canvas.Node, "screen");
        Target(canvas.Node, "a", 100, 100);
        // b cannot be pressed, c is hidden and f sits in a hidden panel, so Tab must pass over
        // them. That leaves a, d, e, and the fourth Tab wraps round to a.
        Target(canvas.Node, "b", 300, 100).Interactable = false;
        Target(canvas.Node, "c", 500, 100).Node.SetActive(false);
        Target(canvas.Node, "d", 700, 100);
        var inner = Box(canvas.Node, "inner", 600, 600, 200, 200);
        Target(inner, "e", 100, 100);
        var nested = Panel(Box(canvas.Node, "nested", 900, 600, 200, 200), "nested");
        Target(nested.Node, "f", 100, 100);
        nested.Node.SetActive(false);

        // With nothing focused Enter falls to the panel's Submit; once e has the focus, Space and
        // Enter click it instead.
        Tap(Key.Enter);
        Assert.Equal(["screen.submit"], journal);
        Assert.Null(RingHolder());
        var seen = new List<string?>();
        for (var i = 0; i < 4; i++)
        {
            Tap(Key.Tab);
            seen.Add(RingHolder());
        }
        Assert.Equal(["a", "d", "e", "a"], seen);
        Tap(Key.Shift, Key.Tab);
        Assert.Equal("e", RingHolder());
        Tap(Key.Space);
        Tap(Key.Enter);
        Assert.Equal(["screen.submit", "e", "e"], journal);
    }

    [Fact]
    public void ANestedPanelTakesTheKeysWhileShownAndTheFocusStartsAfreshInIt()
    {
        var canvas = NewCanvas();
        Panel(canvas.Node, "screen");
        Target(canvas.Node, "a", 100, 100);
        var dialog = Panel(Box(canvas.Node, "dialog", 600, 400, 300, 200), "dialog");
        Target(dialog.Node, "ok", 150, 100);
        dialog.Node.SetActive(false);
        Tap(Key.Tab);
        Assert.Equal("a", RingHolder());

        dialog.Node.SetActive(true);
        // This frame lets the router notice the new top panel and drop the focus that a held in
        // the panel beneath.
        RunFrames(1);
        Assert.Null(RingHolder());
        Tap(Key.Tab);
        Assert.Equal("ok", RingHolder());
        Tap(Key.Escape);
        Assert.Equal(["dialog.back"], journal);
    }

    [Theory]
    [InlineData(Key.Right, "r0c1")]
    [InlineData(Key.Down, "r1c0")]
    [InlineData(Key.Left, "r0c0")]
    [InlineData(Key.Up, "r0c0")]
    public void ArrowsMoveToTheNearestButtonThatWayAndStayAtAnEdge(Key arrow, string expected)
    {
        var canvas = NewCanvas();
        Panel(canvas.Node, "grid");
        // Two rows of three, the lower row a little out of line as tilted cards are.
        for (var row = 0; row < 2; row++)
        for (var column = 0; column < 3; column++)
            Target(canvas.Node, $"r{row}c{column}", 200 + 200 * column + row * 15, 600 - 150 * row);
        // The first arrow only gives the focus to r0c0; the second one moves it. Canvas y grows
        // upwards, so Down from (200, 600) reaches r1c0 at (215, 450), while Left and Up find no
        // button and stay.
        Tap(Key.Right);
        Assert.Equal("r0c0", RingHolder());
        Tap(arrow);
        Assert.Equal(expected, RingHolder());
    }

    [Fact]
    public void APanelCanLeaveTheArrowsToItsScreen()
    {
        var canvas = NewCanvas();
        Panel(canvas.Node, "camera").ArrowsMoveFocus = false;
        Target(canvas.Node, "back", 100, 700);
        // With ArrowsMoveFocus off, an arrow does not even set a first focus, yet Tab still does.
        Tap(Key.Right);
        Assert.Null(RingHolder());
        Tap(Key.Tab);
        Assert.Equal("back", RingHolder());
    }

    [Fact]
    public void APointerPressDropsTheFocusAndItsRing()
    {
        var canvas = NewCanvas();
        Panel(canvas.Node, "screen");
        Target(canvas.Node, "a", 100, 100);
        Tap(Key.Tab);
        Assert.Equal("a", RingHolder());
        Click(ScreenAt(900, 700));
        Assert.Null(RingHolder());
        Assert.Null(KeyRouter.Focused);
    }

    [Fact]
    public void FocusScrollsAButtonBelowTheViewportIntoView()
    {
        var canvas = NewCanvas();
        Panel(canvas.Node, "list");
        var viewport = Box(canvas.Node, "viewport", 640, 400, 400, 200);
        viewport.AddComponent<Image>();
        var content = new Node("content", viewport);
        content.RectTransform.AnchorMin = new Vector2(0, 1);
        content.RectTransform.AnchorMax = Vector2.One;
        content.RectTransform.Pivot = new Vector2(0.5f, 1);
        content.RectTransform.SizeDelta = new Vector2(0, 1000);
        var scroll = viewport.AddComponent(new ScrollView { Viewport = viewport.RectTransform, Content = content.RectTransform });
        var rows = Enumerable.Range(0, 10).Select(i =>
        {
            var row = Target(content, $"row{i}", 200, 0);
            row.RectTransform.AnchorMin = row.RectTransform.AnchorMax = new Vector2(0, 1);
            // Rows hang from the content's upper-left corner, 100 apart. Row 6 is centred 650 down
            // and spans 620 to 680, so a viewport 200 high must scroll at least 480 to show it
            // whole.
            row.RectTransform.AnchoredPosition = new Vector2(200, -50 - 100 * i);
            return row;
        }).ToList();
        RunFrames(1);

        // No frame runs before the rectangles are read, so Focus itself has to do the scrolling.
        KeyRouter.Focus(rows[6]);
        var shown = UiQuery.ScreenRect(rows[6].Node)!.Value;
        var view = UiQuery.ScreenRect(viewport)!.Value;
        Assert.True(shown.Y >= view.Y && shown.Y + shown.Height <= view.Y + view.Height, $"row at {shown}, view {view}");
        Assert.True(scroll.Offset > 0);
    }

    private Button Target(Node parent, string name, float x, float y, float width = 80, float height = 60)
    {
        var image = BoxImage(parent, name, x, y, width, height);
        var button = image.Node.AddComponent(new Button());
        button.OnClick.AddListener(() => journal.Add(name));
        return button;
    }
}
