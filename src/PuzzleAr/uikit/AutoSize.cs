using Engine.Core;
using Engine.Ui;

namespace Quillfen;

/// <summary>
/// Sets its node's height and/or width every frame to the sum of the sizes of the active children of
/// <see cref="otherRect"/>, with a stacking layout's padding and spacing when one is given.
/// </summary>
public sealed class AutoSize : Component
{
    public RectTransform? otherRect;
    public RectTransform? thisRect;
    public VerticalLayoutGroup? verticalStack;
    public HorizontalLayoutGroup? horizontalStack;
    public bool calcHeight = true;
    public bool calcWidth;
    public bool continuous;

    /// <summary>Every rectangle under <see cref="otherRect"/> at any depth, itself included, active or not; kept once taken.</summary>
    public RectTransform[] collectedRects = [];
    public float height;
    public float width;

    protected override void Start()
    {
        TakeRects();
        CalcHeight();
        Collect();
    }

    protected override void Update()
    {
        if (calcHeight) CalcHeight();
        if (calcWidth) CalcWidth();
    }

    private void CalcHeight()
    {
        var (own, measured) = TakeRects();
        if (collectedRects.Length == 0) Collect();
        var stack = verticalStack;
        height = SumOfChildren(measured, Axis.Vertical, stack, stack?.Padding.Top ?? 0, stack?.Padding.Bottom ?? 0);
        own.SetHeight(height);
    }

    private void CalcWidth()
    {
        var (own, measured) = TakeRects();
        if (collectedRects.Length == 0 || continuous) Collect();
        var stack = horizontalStack;
        width = SumOfChildren(measured, Axis.Horizontal, stack, stack?.Padding.Left ?? 0, stack?.Padding.Right ?? 0);
        own.SetWidth(width);
    }

    /// <summary>
    /// Sizes along <paramref name="axis"/> of the collected rectangles that are active children of
    /// <paramref name="measured"/>; with a stack, its leading padding first, one spacing after every
    /// child (n children, n spacings) and its trailing padding last.
    /// </summary>
    private float SumOfChildren(RectTransform measured, Axis axis, LayoutGroup? stack, int leadingPadding, int trailingPadding)
    {
        float sum = stack == null ? 0 : leadingPadding;
        foreach (var rect in collectedRects)
        {
            // A destroyed rectangle can linger in the kept collection; it no longer counts.
            if (rect.Parent != measured || !rect.Node.ActiveSelf || rect.Node.IsDestroyed) continue;
            sum += rect.SizeDelta[(int)axis];
            if (stack != null) sum += stack.Spacing;
        }
        if (stack != null) sum += trailingPadding;
        return sum;
    }

    /// <summary>The own node's rectangle unless the scene gave one; the measured node is the same unless given.</summary>
    private (RectTransform Own, RectTransform Measured) TakeRects()
    {
        thisRect ??= RectTransform;
        otherRect ??= thisRect;
        return (thisRect, otherRect);
    }

    private void Collect()
    {
        var found = new List<RectTransform>();
        CollectUnder(TakeRects().Measured.Node, found);
        collectedRects = found.ToArray();
    }

    private static void CollectUnder(Node node, List<RectTransform> found)
    {
        if (node.HasRect) found.Add(node.RectTransform);
        foreach (var child in node.Children) CollectUnder(child, found);
    }
}
