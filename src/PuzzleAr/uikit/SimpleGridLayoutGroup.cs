using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Quillfen;

/// <summary>
/// Places the active children in a grid of equal cells, once per <see cref="BuildLayout"/>. Children
/// beyond the last cell are deactivated. The cells are placed relative to the block they actually
/// use, and that block is aligned by <see cref="childAlignment"/>.
/// </summary>
public sealed class SimpleGridLayoutGroup : Component, ISimpleLayout
{
    public const string undoRecord = "Building Grid Layout";

    public enum SizeSetting
    {
        /// <summary>Count and cell size as set.</summary>
        Manual = 0,

        /// <summary>Count as set; the cell size shares out the layout's current size.</summary>
        AutoSize = 1,

        /// <summary>Cell size as set; as many cells as fit in the layout's current size.</summary>
        AutoCount = 2,
    }

    public enum Corner
    {
        UpperLeft = 0,
        UpperRight = 1,
        LowerLeft = 2,
        LowerRight = 3,
    }

    public RectOffset padding;
    public Vector2 spacing = Vector2.Zero;
    public TextAnchor childAlignment;
    public Corner startCorner;
    public Axis startAxis;
    public SizeSetting widthSetting;
    public int columnCount = 5;
    public float childWidth = 100;
    public bool fitLayoutWidth;
    public SizeSetting heightSetting;
    public int rowCount = 5;
    public float childHeight = 100;
    public bool fitLayoutHeight;

    // Working values of a build; the list is empty between builds.
    private int childCount;
    private readonly List<RectTransform> children = new();

    /// <summary>The layout node's own rectangle, which stays the same for the node's life.</summary>
    public RectTransform RectT => RectTransform;

    // Which settings apply, for an editing tool: counts for Manual and AutoSize, cell sizes for Manual and AutoCount.
    internal bool cc => widthSetting is SizeSetting.Manual or SizeSetting.AutoSize;
    internal bool cw => widthSetting is SizeSetting.Manual or SizeSetting.AutoCount;
    internal bool rc => heightSetting is SizeSetting.Manual or SizeSetting.AutoSize;
    internal bool ch => heightSetting is SizeSetting.Manual or SizeSetting.AutoCount;

    public void BuildLayout()
    {
        var nodes = RectT.Node.Children;
        childCount = nodes.Count;
        if (childCount == 0) return;
        var a = SimpleLayout.AlignmentAnchor(childAlignment);
        foreach (var node in nodes)
        {
            if (!node.ActiveSelf) continue;
            children.Add(node.RectTransform);
            node.RectTransform.SetAnchors(a);
        }
        childCount = children.Count;
        if (childCount == 0) return;

        float left = padding.Left, bottom = padding.Bottom;
        float horizontal = padding.Left + padding.Right, vertical = padding.Bottom + padding.Top;
        var size = RectT.Size;
        var columns = widthSetting == SizeSetting.AutoCount ? CellsThatFit(size.X - horizontal, childWidth, spacing.X, childCount) : columnCount;
        var rows = heightSetting == SizeSetting.AutoCount ? CellsThatFit(size.Y - vertical, childHeight, spacing.Y, childCount) : rowCount;
        var w = widthSetting == SizeSetting.AutoSize ? (size.X - (spacing.X * (columns - 1) + horizontal)) / columns : childWidth;
        var h = heightSetting == SizeSetting.AutoSize ? (size.Y - (spacing.Y * (rows - 1) + vertical)) / rows : childHeight;

        var placed = Math.Min(childCount, Math.Max(0, columns * rows));
        var cells = new (int C, int R)[placed];
        for (var i = 0; i < childCount; i++)
        {
            if (i < placed) cells[i] = Cell(i, columns, rows);
            else children[i].Node.SetActive(false); // no cell left for it
        }
        if (placed == 0)
        {
            // Not one cell fits: nothing is placed, and a fitting layout shrinks to its padding.
            SetLayoutSize(horizontal, vertical);
            children.Clear();
            return;
        }

        int minC = cells.Min(c => c.C), maxC = cells.Max(c => c.C);
        int minR = cells.Min(c => c.R), maxR = cells.Max(c => c.R);
        int usedColumns = maxC - minC + 1, usedRows = maxR - minR + 1;
        var width = w * usedColumns + spacing.X * (usedColumns - 1) + horizontal;
        var height = h * usedRows + spacing.Y * (usedRows - 1) + vertical;
        SetLayoutSize(width, height);

        for (var i = 0; i < usedColumns * usedRows && i < childCount; i++)
        {
            var child = children[i];
            var (c, r) = cells[i];
            var pivot = child.Pivot;
            child.SizeDelta = new Vector2(w, h);
            child.AnchoredPosition = new Vector2(
                left - a.X * width + (spacing.X + w) * (c - minC) + w * pivot.X,
                bottom - a.Y * height + (spacing.Y + h) * (r - minR) + h * pivot.Y);
        }
        children.Clear();
    }

    /// <summary>
    /// Cells of <paramref name="cell"/> with <paramref name="gap"/> between them that fit in
    /// <paramref name="room"/>; a room of exactly one cell holds none. More cells than children would
    /// change nothing, and the cap ends the count when the cells take up no room.
    /// </summary>
    private static int CellsThatFit(float room, float cell, float gap, int children)
    {
        var count = 0;
        while (room > cell && count < children)
        {
            room -= cell + gap;
            count++;
        }
        return count;
    }

    /// <summary>Column from the left and row from the bottom of the child at <paramref name="index"/>.</summary>
    private (int C, int R) Cell(int index, int columns, int rows)
    {
        int c, r;
        if (startAxis == Axis.Horizontal)
        {
            r = index / columns;
            c = index - columns * r;
        }
        else
        {
            c = index / rows;
            r = index - rows * c;
        }
        return startCorner switch
        {
            Corner.UpperLeft => (c, rows - 1 - r),
            Corner.UpperRight => (columns - 1 - c, rows - 1 - r),
            Corner.LowerRight => (columns - 1 - c, r),
            _ => (c, r),
        };
    }

    private void SetLayoutSize(float width, float height)
    {
        var current = RectT.SizeDelta;
        RectT.SizeDelta = new Vector2(fitLayoutWidth ? width : current.X, fitLayoutHeight ? height : current.Y);
    }
}
