using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Quillfen;

/// <summary>
/// Base of the row and the column. A build sets the anchors, size and anchored position of every
/// active child, and may size the layout to its content; between builds nothing happens.
/// </summary>
public abstract class SimpleLayout : Component, ISimpleLayout
{
    public const string undoRecord = "Building Simple Layout";

    public enum SizeSetting
    {
        /// <summary>Children keep their size along the axis, the layout keeps its size.</summary>
        DefaultSize = 0,

        /// <summary>Children share out the layout's current size along the axis.</summary>
        ChangeChildSize = 1,

        /// <summary>Children keep their size and the layout takes the size of its content.</summary>
        ChangeLayoutSize = 2,
    }

    public RectTransform? rectT;
    public RectOffset padding;
    public float spacing;
    public TextAnchor childAlignment;
    public SizeSetting widthSetting;
    public SizeSetting heightSetting;
    public bool buildLayoutOnStart;

    /// <summary>Working values of a build: the active children in child order; empty between builds.</summary>
    protected int childCount;
    protected readonly List<RectTransform> children = new();

    /// <summary>The layout node's own rectangle unless the scene gave another.</summary>
    public RectTransform RectT => rectT ??= RectTransform;

    public static Vector2 AlignmentAnchor(TextAnchor childAlignment) => childAlignment switch
    {
        TextAnchor.UpperLeft => new Vector2(0, 1),
        TextAnchor.UpperCenter => new Vector2(0.5f, 1),
        TextAnchor.UpperRight => new Vector2(1, 1),
        TextAnchor.MiddleLeft => new Vector2(0, 0.5f),
        TextAnchor.MiddleCenter => new Vector2(0.5f, 0.5f),
        TextAnchor.MiddleRight => new Vector2(1, 0.5f),
        TextAnchor.LowerLeft => new Vector2(0, 0),
        TextAnchor.LowerCenter => new Vector2(0.5f, 0),
        TextAnchor.LowerRight => new Vector2(1, 0),
        _ => Vector2.Zero,
    };

    /// <summary>
    /// Gathers the active children into <see cref="children"/> and anchors them at the alignment's
    /// point; without any, the layout takes its no-children size. Overrides call this first.
    /// </summary>
    public virtual void BuildLayout()
    {
        var nodes = RectT.Node.Children;
        var anchor = AlignmentAnchor(childAlignment);
        foreach (var node in nodes)
        {
            if (!node.ActiveSelf) continue;
            children.Add(node.RectTransform);
            node.RectTransform.SetAnchors(anchor);
        }
        childCount = children.Count;
        if (childCount == 0) SetNoChildrenSize();
    }

    /// <summary>A layout that sizes itself to its content shrinks to its padding.</summary>
    protected void SetNoChildrenSize() => SetLayoutSize(padding.Left + padding.Right, padding.Bottom + padding.Top);

    /// <summary>Takes the content's size along each axis set to <see cref="SizeSetting.ChangeLayoutSize"/>.</summary>
    protected void SetLayoutSize(float width, float height)
    {
        var size = RectT.SizeDelta;
        RectT.SizeDelta = new Vector2(
            widthSetting == SizeSetting.ChangeLayoutSize ? width : size.X,
            heightSetting == SizeSetting.ChangeLayoutSize ? height : size.Y);
    }

    protected override void Start()
    {
        if (buildLayoutOnStart) BuildLayout();
    }
}
