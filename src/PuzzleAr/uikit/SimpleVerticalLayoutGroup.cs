/*
 * Measures the gathered children, then sizes and places them in a column that is aligned as one
 * block to the shared anchor. Where the layout keeps its own size, the content's size still serves
 * for the alignment, so the column can reach beyond the layout. The base build has to run first,
 * and the final clear readies the list for the next build.
 */
using System.Numerics;

namespace Quillfen;

/// <summary>Stacks the active children, the first on top.</summary>
public sealed class SimpleVerticalLayoutGroup : SimpleLayout
{
    public override void BuildLayout()
    {
        base.BuildLayout();
        if (childCount == 0) return;
        var a = AlignmentAnchor(childAlignment);
        var fillWidth = widthSetting == SizeSetting.ChangeChildSize;
        var fillHeight = heightSetting == SizeSetting.ChangeChildSize;
        float left = padding.Left, bottom = padding.Bottom, horizontal = padding.Left + padding.Right;

        float widest = 0, totalHeight = 0;
        foreach (var child in children)
        {
            if (!fillWidth) widest = Math.Max(widest, child.SizeDelta.X);
            if (!fillHeight) totalHeight += child.SizeDelta.Y;
        }
        var width = fillWidth ? RectT.Size.X : widest + horizontal;
        var childWidth = width - horizontal;
        var gaps = spacing * (childCount - 1) + padding.Bottom + padding.Top;
        var height = fillHeight ? RectT.Size.Y : totalHeight + gaps;
        var childHeight = (height - gaps) / childCount;
        SetLayoutSize(width, height);

        // From the bottom up, so the last child sits lowest.
        var y = bottom - a.Y * height;
        // Heights 30 and 50 with spacing 10, no padding and a.Y of 1 make 90: y starts at -90, the
        // last child fills -90 to -40 and the first -30 to 0.
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            var s = new Vector2(fillWidth ? childWidth : child.SizeDelta.X, fillHeight ? childHeight : child.SizeDelta.Y);
            var p = child.Pivot;
            child.SizeDelta = s;
            child.AnchoredPosition = new Vector2(left - a.X * width + a.X * (width - horizontal - s.X) + p.X * s.X, y + p.Y * s.Y);
            y += s.Y + spacing;
        }
        children.Clear();
    }
}
