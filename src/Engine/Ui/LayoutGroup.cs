using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// Stacks the active children of its node in a row or a column, once a frame before drawing: inside
/// the padding, <see cref="Spacing"/> apart, the block placed by <see cref="ChildAlignment"/>. Children
/// keep their size unless the group controls it: along the stacking axis they then share the room
/// equally, across it they fill it. Children are anchored to the group's upper-left corner.
/// </summary>
public abstract class LayoutGroup : Component
{
    public RectOffset Padding { get; set; }

    public float Spacing { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public bool ControlChildWidth { get; set; }

    public bool ControlChildHeight { get; set; }

    /// <summary>Stacks top to bottom rather than left to right.</summary>
    protected abstract bool IsVertical { get; }

    /// <summary>A group stacked by a parent group is laid out by that parent, right after it has been sized.</summary>
    protected internal override void LateUpdate()
    {
        if (Node.Parent?.GetComponent<LayoutGroup>() is not { IsActiveAndEnabled: true }) Layout();
    }

    /// <summary>Places the children now.</summary>
    public void Layout()
    {
        var size = RectTransform.Size;
        var count = 0;
        var stacked = 0f;
        var main = IsVertical ? 1 : 0;
        var controlMain = IsVertical ? ControlChildHeight : ControlChildWidth;
        var controlCross = IsVertical ? ControlChildWidth : ControlChildHeight;
        var room = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!IsStacked(child)) continue;
            count++;
            stacked += child.RectTransform.Size[main];
        }
        if (count == 0) return;
        var share = (room[main] - Spacing * (count - 1)) / count;
        var total = controlMain ? room[main] : stacked + Spacing * (count - 1);
        var alongFactor = IsVertical ? ChildAlignment.FromTop() : ChildAlignment.Horizontal();
        var acrossFactor = IsVertical ? ChildAlignment.Horizontal() : ChildAlignment.FromTop();
        var cursor = (room[main] - total) * alongFactor;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!IsStacked(child)) continue;
            var rect = child.RectTransform;
            var childSize = rect.Size;
            if (controlMain) childSize[main] = share;
            if (controlCross) childSize[1 - main] = room[1 - main];
            var across = (room[1 - main] - childSize[1 - main]) * acrossFactor;
            // Offsets of the child's upper-left corner from the padded upper-left corner, y down.
            var left = Padding.Left + (IsVertical ? across : cursor);
            var top = Padding.Top + (IsVertical ? cursor : across);
            rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
            rect.SizeDelta = childSize;
            rect.AnchoredPosition = new Vector2(left + rect.Pivot.X * childSize.X, -(top + (1 - rect.Pivot.Y) * childSize.Y));
            cursor += childSize[main] + Spacing;
            if (child.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } nested) nested.Layout();
        }
    }

    private static bool IsStacked(Node child) => child.ActiveSelf && !child.IsDestroyed;
}
