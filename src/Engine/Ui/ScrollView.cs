using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// A vertical list taller than its window: the content moves inside the viewport (which clips it)
/// by the wheel and by dragging, kept within the content's height. The content is expected to be a
/// child of the viewport. A drag starts only past the drag threshold, so taps still reach buttons.
/// </summary>
public sealed class ScrollView : Component, IDragHandler, IScrollHandler
{
    private RectTransform? viewport;

    /// <summary>The clipping window; it gets a <see cref="RectMask"/> when set.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set
        {
            viewport = value;
            if (value != null && value.Node.GetComponent<RectMask>() == null) value.Node.AddComponent<RectMask>();
        }
    }

    public RectTransform? Content { get; set; }

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>How far the content's top stands above the viewport's top, in canvas units.</summary>
    public float Offset => Content != null && viewport != null ? ContentTop() - viewport.Rect.YMax : 0f;

    /// <summary>The largest offset: how much taller the content is than the viewport.</summary>
    public float MaxOffset => Content != null && viewport != null ? MathF.Max(0f, Content.Size.Y - viewport.Size.Y) : 0f;

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => MaxOffset <= 0f ? 1f : 1f - Offset / MaxOffset;
        set => ScrollTo((1f - Math.Clamp(value, 0f, 1f)) * MaxOffset);
    }

    /// <summary>Moves the content so that its top stands <paramref name="offset"/> above the viewport's top (clamped).</summary>
    public void ScrollTo(float offset)
    {
        if (Content == null || viewport == null) return;
        var target = Math.Clamp(offset, 0f, MaxOffset);
        var change = target - Offset;
        if (change != 0f) Content.AnchoredPosition += new Vector2(0, change);
    }

    /// <summary>Scrolls just far enough that <paramref name="target"/> (inside the content) stands inside the viewport, <paramref name="margin"/> units in.</summary>
    public void Reveal(RectTransform target, float margin = 8f)
    {
        if (Content == null || viewport == null) return;
        var (top, bottom) = VerticalExtent(target);
        var (viewTop, viewBottom) = VerticalExtent(viewport);
        var scale = MathF.Max(1e-6f, viewport.Node.WorldMatrix.M22);
        if (top + margin > viewTop) ScrollTo(Offset - (top + margin - viewTop) / scale);
        else if (bottom - margin < viewBottom) ScrollTo(Offset + (viewBottom - bottom + margin) / scale);
    }

    private static (float Top, float Bottom) VerticalExtent(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var corner in corners)
        {
            top = MathF.Max(top, corner.Y);
            bottom = MathF.Min(bottom, corner.Y);
        }
        return (top, bottom);
    }

    protected internal override void LateUpdate() => ScrollTo(Offset);

    public void OnDrag(PointerEventData eventData) => ScrollTo(Offset - eventData.Delta.Y / Scale());

    public void OnScroll(PointerEventData eventData) => ScrollTo(Offset - eventData.ScrollDelta.Y * ScrollSensitivity);

    private float Scale() => Canvas.Of(Node)?.ScaleFactor ?? 1f;

    private float ContentTop() => Content!.Node.LocalPosition.Y + Content.Rect.YMax;
}
