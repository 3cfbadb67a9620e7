using System.Numerics;
using Engine.Core;
using Engine.Input;
using Keys = Engine.Input.Input;

namespace Engine.Ui;

/// <summary>
/// The one place keys reach the screens; the host calls <see cref="Process"/> once a frame after the
/// pointer has been routed. Keys go to the top-most shown <see cref="KeyPanel"/> (highest layer,
/// then latest in the tree): Escape runs its <see cref="KeyPanel.Back"/>; Tab and Shift+Tab step the
/// focus through its buttons in tree order, the arrows move it to the nearest button that way;
/// Enter and Space press the focused button, or run <see cref="KeyPanel.Submit"/> when none has it.
/// F11 asks for full screen. The focused button wears a ring (a child node named
/// <see cref="RingName"/>), so it shows and appears in the scene dump; a pointer press drops the focus.
/// </summary>
public static class KeyRouter
{
    public const string RingName = "focusRing";

    private const float RingGap = 4;
    private const float RingWidth = 3;

    /// <summary>What F11 does: the windowed host toggles full screen; null does nothing.</summary>
    public static Action? ToggleFullScreen
    {
        get => S.ToggleFullScreen;
        set => S.ToggleFullScreen = value;
    }

    public static Color RingColor
    {
        get => S.RingColor;
        set => S.RingColor = value;
    }

    private static State S => EngineContext.Current.Get<State>();

    private static List<KeyPanel> Panels => S.Panels;

    private static List<Button> Buttons => S.Buttons;

    /// <summary>The button the keyboard presses, or null.</summary>
    public static Button? Focused => S.Focused is { IsActiveAndEnabled: true, Interactable: true } ? S.Focused : null;

    /// <summary>The panel that takes the keys now, or null.</summary>
    public static KeyPanel? TopPanel
    {
        get
        {
            var layers = Canvas.Layers();
            KeyPanel? top = null;
            var topLayer = -1;
            foreach (var panel in Panels)
            {
                var canvas = Canvas.Of(panel.Node);
                var layer = canvas == null ? -1 : IndexOf(layers, canvas);
                if (layer < 0) continue;
                if (top == null || layer > topLayer || (layer == topLayer && TreeOrder(panel.Node, top.Node) > 0))
                {
                    top = panel;
                    topLayer = layer;
                }
            }
            return top;
        }
    }

    public static void Process()
    {
        if (Keys.GetKeyDown(Key.F11)) ToggleFullScreen?.Invoke();
        var panel = TopPanel;
        if (Keys.PointerPressed || (S.Focused != null && (Focused == null || PanelOf(S.Focused) != panel))) Focus(null);
        if (panel == null) return;

        if (Keys.GetKeyDown(Key.Escape)) Run(panel.Back, "Escape");
        else if (Keys.GetKeyDown(Key.Enter) || Keys.GetKeyDown(Key.Space))
        {
            if (Focused is { } button) Run(button.Press, "Enter");
            else Run(panel.Submit, "Enter");
        }
        else if (Keys.GetKeyDown(Key.Tab)) Focus(Step(panel, Keys.GetKey(Key.Shift) ? -1 : 1));
        else if (panel.ArrowsMoveFocus && Direction() is { } direction) Focus(Focused == null ? Step(panel, 1) : Nearest(panel, Focused, direction));
    }

    /// <summary>Gives <paramref name="button"/> the focus and the ring (null: nobody), scrolling it into view.</summary>
    public static void Focus(Button? button)
    {
        if (button == S.Focused && (button == null || S.Ring is { IsDestroyed: false })) return;
        if (S.Ring is { IsDestroyed: false }) World.DestroyImmediate(S.Ring);
        S.Ring = null;
        S.Focused = button;
        if (button == null) return;
        var target = button.TargetGraphic?.Node ?? button.Node;
        S.Ring = NewRing(target);
        if (target.GetComponentInParent<ScrollView>() is { } scroll) scroll.Reveal(target.RectTransform);
    }

    internal static void Add(KeyPanel panel) => Panels.Add(panel);

    internal static void Remove(KeyPanel panel) => Panels.Remove(panel);

    /// <summary>The buttons the keyboard reaches in <paramref name="panel"/>, in tree order.</summary>
    public static IReadOnlyList<Button> ButtonsOf(KeyPanel panel)
    {
        Buttons.Clear();
        Collect(panel.Node, panel);
        return Buttons;
    }

    private static void Collect(Node node, KeyPanel panel)
    {
        foreach (var component in node.Components)
        {
            if (component is KeyPanel other && other != panel && other.IsActiveAndEnabled) return;
        }
        foreach (var component in node.Components)
            if (component is Button { IsActiveAndEnabled: true, Interactable: true } button) Buttons.Add(button);
        foreach (var child in node.Children)
            if (child.ActiveInHierarchy && child.Name != RingName) Collect(child, panel);
    }

    private static Button? Step(KeyPanel panel, int by)
    {
        var buttons = ButtonsOf(panel);
        if (buttons.Count == 0) return null;
        var at = Focused is { } current ? IndexOf(buttons, current) : -1;
        if (at < 0) return buttons[by > 0 ? 0 : buttons.Count - 1];
        return buttons[((at + by) % buttons.Count + buttons.Count) % buttons.Count];
    }

    /// <summary>The button nearest to <paramref name="from"/> in <paramref name="direction"/> (screen pixels, y down), favouring ones in line.</summary>
    private static Button Nearest(KeyPanel panel, Button from, Vector2 direction)
    {
        if (UiQuery.ScreenCenter(from.Node) is not { } start) return from;
        Button best = from;
        var bestScore = float.MaxValue;
        foreach (var button in ButtonsOf(panel))
        {
            if (button == from || UiQuery.ScreenCenter(button.Node) is not { } at) continue;
            var offset = at - start;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var score = along + 2 * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = button;
            }
        }
        return best;
    }

    private static Vector2? Direction() =>
        Keys.GetKeyDown(Key.Left) ? new Vector2(-1, 0) :
        Keys.GetKeyDown(Key.Right) ? new Vector2(1, 0) :
        Keys.GetKeyDown(Key.Up) ? new Vector2(0, -1) :
        Keys.GetKeyDown(Key.Down) ? new Vector2(0, 1) : null;

    /// <summary>The panel whose keys reach <paramref name="button"/>: its nearest live panel upwards.</summary>
    private static KeyPanel? PanelOf(Button button)
    {
        for (var n = button.Node; n != null; n = n.Parent)
            foreach (var component in n.Components)
                if (component is KeyPanel { IsActiveAndEnabled: true } panel) return panel;
        return null;
    }

    private static Node NewRing(Node target)
    {
        var node = new Node(RingName, target);
        var rect = node.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(2 * RingGap);
        var size = target.RectTransform.Size;
        // Square targets here are round (icon buttons, flags); the rest are rounded rectangles.
        var radius = MathF.Abs(size.X - size.Y) < 1f ? size.X / 2 + RingGap : MathF.Min(16f, size.Y / 2) + RingGap;
        node.AddComponent(new Image
        {
            Sprite = RoundedSprites.Outline(radius, RingWidth),
            Type = ImageType.Sliced,
            FillCenter = false,
            Color = RingColor,
            RaycastTarget = false,
        });
        return node;
    }

    private static void Run(Action? action, string key)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, $"{key} failed"); }
    }

    /// <summary>Negative when <paramref name="a"/> comes before <paramref name="b"/> in a depth-first walk of the tree.</summary>
    private static int TreeOrder(Node a, Node b)
    {
        var pathA = Ancestry(a);
        var pathB = Ancestry(b);
        var i = 0;
        while (i < pathA.Count && i < pathB.Count && pathA[i] == pathB[i]) i++;
        if (i == pathA.Count || i == pathB.Count) return pathA.Count - pathB.Count;
        return pathA[i].SiblingIndex - pathB[i].SiblingIndex;
    }

    private static List<Node> Ancestry(Node node)
    {
        var path = new List<Node>();
        for (var n = node; n != null; n = n.Parent) path.Add(n);
        path.Reverse();
        return path;
    }

    private static int IndexOf<T>(IReadOnlyList<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == item) return i;
        return -1;
    }

    private sealed class State
    {
        public readonly List<KeyPanel> Panels = new();
        public readonly List<Button> Buttons = new();
        public Button? Focused;
        public Node? Ring;
        public Action? ToggleFullScreen;
        public Color RingColor = Color.Hex("#1FA39A");
    }
}
