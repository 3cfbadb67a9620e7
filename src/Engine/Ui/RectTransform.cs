using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// The layout rectangle of a UI node, in the usual anchor model: anchors are fractions of the
/// parent's rectangle, the pivot a fraction of the own one, the anchored position the pivot's offset
/// from its anchor point, and rect size = parent size × (anchor max − anchor min) + size delta. y is up.
/// </summary>
public sealed class RectTransform
{
    internal RectTransform(Node node) => Node = node;

    public Node Node { get; }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The nearest ancestor's layout rectangle: the parent's, when the parent is a UI node.</summary>
    public RectTransform? Parent => Node.Parent is { HasRect: true } parent ? parent.RectTransform : null;

    /// <summary>The rectangle in the node's own space, the pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Current width and height as laid out.</summary>
    public Vector2 Size => ParentSize * (AnchorMax - AnchorMin) + SizeDelta;

    public float Width => Size.X;

    public float Height => Size.Y;

    private Vector2 ParentSize => Parent?.Size ?? Vector2.Zero;

    /// <summary>
    /// Hangs the rectangle from its parent's <paramref name="anchor"/> by its own <paramref name="origin"/>.
    /// Along a <paramref name="stretch"/> axis it spans the whole parent instead, so the size delta
    /// there is added to the parent's length.
    /// </summary>
    public void Place(Anchor anchor, Anchor origin, Axes stretch = Axes.None)
    {
        var at = PointOf(anchor);
        var acrossX = stretch.HasFlag(Axes.X);
        var acrossY = stretch.HasFlag(Axes.Y);
        AnchorMin = new Vector2(acrossX ? 0 : at.X, acrossY ? 0 : at.Y);
        AnchorMax = new Vector2(acrossX ? 1 : at.X, acrossY ? 1 : at.Y);
        Pivot = PointOf(origin);
    }

    /// <summary>The named point as fractions of a rectangle, y up: top-left is (0, 1).</summary>
    public static Vector2 PointOf(Anchor anchor)
    {
        var index = (int)anchor;
        return new Vector2(index % 3 / 2f, 1 - index / 3 / 2f);
    }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
    }

    /// <summary>Stretches over the whole parent, inset by nothing.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>Sets the current width (axis 0) or height (axis 1), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentSize;
        var delta = SizeDelta;
        if (axis == Axis.Horizontal) delta.X = size - parent.X * (AnchorMax.X - AnchorMin.X);
        else delta.Y = size - parent.Y * (AnchorMax.Y - AnchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>Width kept, height set through the size delta.</summary>
    public void SetHeight(float height) => SizeDelta = SizeDelta with { Y = height };

    public void SetWidth(float width) => SizeDelta = SizeDelta with { X = width };

    /// <summary>The pivot's position in the parent's space (whose pivot is its origin).</summary>
    internal Vector3 LocalPivotPosition(float z)
    {
        var p = AnchorReference() + AnchoredPosition;
        return new Vector3(p.X, p.Y, z);
    }

    internal void MovePivotTo(Vector2 position) => AnchoredPosition = position - AnchorReference();

    /// <summary>Where the pivot stands with a zero anchored position, in the parent's space.</summary>
    private Vector2 AnchorReference()
    {
        var parent = Parent;
        if (parent == null) return Vector2.Zero;
        var parentRect = parent.Rect;
        var anchor = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
        return parentRect.Min + parentRect.Size * anchor;
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = Node.WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }
}

public enum Axis { Horizontal = 0, Vertical = 1 }
