/*
 * Lays out a row in two passes over the children that the base build gathers and anchors: the
 * first measures them, the second sets sizes and positions from left to right. Positions count
 * from the shared anchor point, so the row is aligned as one block. The list is emptied at the end
 * because the base build only appends to it.
 */
using System.Numerics;

namespace Quillfen;

/// <summary>Places the active children side by side, the first on the left.</summary>
public sealed class SimpleHorizontalLayoutGroup : SimpleLayout
{
    public override void BuildLayout()
    {
        base.BuildLayout();
        if (childCount == 0) return;
        var a = AlignmentAnchor(childAlignment);
        var fillWidth = widthSetting == SizeSetting.ChangeChildSize;
        var fillHeight = heightSetting == SizeSetting.ChangeChildSize;
        float left = padding.Left, bottom = padding.Bottom, vertical = padding.Top + padding.Bottom;

        float totalWidth = 0, tallest = 0;
        foreach (var child in children)
        {
            if (!fillWidth) totalWidth += child.SizeDelta.X;
            if (!fillHeight) tallest = Math.Max(tallest, child.SizeDelta.Y);
        }
        var gaps = spacing * (childCount - 1) + padding.Left + padding.Right;
        var width = fillWidth ? RectT.Size.X : totalWidth + gaps;
        // Three children in a width of 320 with spacing 10 and no padding get (320 - 20) / 3 = 100
        // each.
        var childWidth = (width - gaps) / childCount;
        var height = fillHeight ? RectT.Size.Y : tallest + vertical;
        var childHeight = height - vertical;
        SetLayoutSize(width, height);

        var x = left - a.X * width;
        foreach (var child in children)
        {
            var s = new Vector2(fillWidth ? childWidth : child.SizeDelta.X, fillHeight ? childHeight : child.SizeDelta.Y);
            var p = child.Pivot;
            child.SizeDelta = s;
            child.AnchoredPosition = new Vector2(x + p.X * s.X, bottom - a.Y * height + a.Y * (height - vertical - s.Y) + p.Y * s.Y);
            x += s.X + spacing;
        }
        children.Clear();
    }
}
