using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// A drawing layer: shown while enabled, stacked by <see cref="SortOrder"/> (higher on top). Its scaler
/// turns screen pixels into canvas units from a reference resolution, matching width and height in
/// log space, and keeps its node's rectangle equal to the screen in canvas units so children can
/// anchor to it. The scaler never goes below <see cref="MinScaleFactor"/> times the monitor's content
/// scale, so sizes keep their floor in a small window (the layout reflows instead). Canvas space has (0, 0) at the lower-left, y up; a point maps to
/// (x · s, screen height − y · s) pixels. A canvas inside another one draws as part of it.
/// </summary>
public sealed class Canvas : Component
{
    private static List<Canvas> Shown => EngineContext.Current.Get<Layering>().Shown;

    private static List<Canvas> Ordered => EngineContext.Current.Get<Layering>().Ordered;

    public int SortOrder { get; set; }

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenOverlay;

    /// <summary>The camera node a camera-mode canvas stands in front of.</summary>
    public Node? Camera { get; set; }

    public Vector2 ReferenceResolution { get; set; } = new(1280, 800);

    /// <summary>0 follows the width, 1 the height, between them a log-space blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>The fewest screen pixels (at content scale 1) a canvas unit takes; 0 lets the scaler shrink freely.</summary>
    public float MinScaleFactor { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var w = MathF.Log2(Screen.Width / ReferenceResolution.X);
            var h = MathF.Log2(Screen.Height / ReferenceResolution.Y);
            var blend = MathF.Pow(2f, w + (h - w) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
            return MathF.Max(blend, MinScaleFactor * Screen.ContentScale);
        }
    }

    /// <summary>Not inside another canvas: a layer of its own.</summary>
    public bool IsRootCanvas => Node.Parent?.GetComponentInParent<Canvas>(includeInactive: true) == null;

    /// <summary>The layer that draws <paramref name="node"/>: its outermost canvas, or null.</summary>
    public static Canvas? Of(Node node)
    {
        Canvas? found = null;
        for (var n = node; n != null; n = n.Parent)
            if (n.GetComponent<Canvas>() is { } canvas) found = canvas;
        return found;
    }

    /// <summary>Shown layers, bottom first (ties in the order they were shown), rectangles brought up to date.</summary>
    public static IReadOnlyList<Canvas> Layers()
    {
        Ordered.Clear();
        foreach (var canvas in Shown)
        {
            if (!canvas.IsRootCanvas) continue;
            canvas.FitToScreen();
            var at = Ordered.Count;
            while (at > 0 && Ordered[at - 1].SortOrder > canvas.SortOrder) at--;
            Ordered.Insert(at, canvas);
        }
        return Ordered;
    }

    public Vector2 CanvasToScreen(Vector2 point)
    {
        var s = ScaleFactor;
        return new Vector2(point.X * s, Screen.Height - point.Y * s);
    }

    public Vector2 ScreenToCanvas(Vector2 pixel)
    {
        var s = ScaleFactor;
        return new Vector2(pixel.X / s, (Screen.Height - pixel.Y) / s);
    }

    /// <summary>Makes the node's rectangle the screen in canvas units, lower-left at the origin.</summary>
    public void FitToScreen()
    {
        if (!IsRootCanvas) return;
        var rect = RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(Screen.Width, Screen.Height) / ScaleFactor;
    }

    protected internal override void Awake() => FitToScreen();

    protected internal override void OnEnable()
    {
        FitToScreen();
        Shown.Add(this);
    }

    protected internal override void OnDisable() => Shown.Remove(this);

    protected internal override void Update() => FitToScreen();

    /// <summary>The engine's shown canvases.</summary>
    private sealed class Layering
    {
        public readonly List<Canvas> Shown = new();
        public readonly List<Canvas> Ordered = new();
    }
}
