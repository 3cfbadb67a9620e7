using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Quillfen;

/// <summary>
/// Sets its node's height every frame to the reach of its content: from its own top edge down to the
/// lowest bottom edge among its active children, plus <see cref="bottomAddedHeight"/>. With no active
/// child the content height is 0.
/// </summary>
public sealed class AutoContentSize : Component
{
    public RectTransform? ownRect;
    public float height;
    public float bottomAddedHeight = 20f;
    public RectTransform? childRect;
    public RectTransform? lowestRect;

    protected override void Start() => ownRect = RectTransform;

    protected override void Update()
    {
        ownRect ??= RectTransform;
        MeasureContent(ownRect);
        childRect = null;
        ownRect.SetHeight(height);
        height = 0;
    }

    private void MeasureContent(RectTransform own)
    {
        lowestRect = null;
        var lowestBottom = 0f;
        var nodes = own.Node.Children;
        for (var i = 0; i < nodes.Count; i++)
        {
            if (!nodes[i].ActiveSelf || !nodes[i].HasRect) continue;
            childRect = nodes[i].RectTransform;
            var bottom = BottomInParent(childRect);
            if (lowestRect != null && bottom >= lowestBottom) continue;
            lowestRect = childRect;
            lowestBottom = bottom;
        }
        // Content that lies wholly above the top edge reaches down nowhere.
        if (lowestRect != null) height += Math.Max(0f, own.Rect.YMax - lowestBottom) + bottomAddedHeight;
    }

    /// <summary>The lowest point of the child's rectangle in its parent's space, with its scale and rotation.</summary>
    private static float BottomInParent(RectTransform child)
    {
        var r = child.Rect;
        var toParent = child.Node.LocalMatrix;
        Span<Vector2> corners = [r.Min, new(r.XMin, r.YMax), r.Max, new(r.XMax, r.YMin)];
        var bottom = float.MaxValue;
        foreach (var corner in corners) bottom = Math.Min(bottom, Vector2.Transform(corner, toParent).Y);
        return bottom;
    }
}
