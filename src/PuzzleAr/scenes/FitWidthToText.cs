using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace PuzzleAr.Scenes;

/// <summary>Keeps its node as wide as its one-line label (whatever the language) plus <see cref="padding"/>, and never wider than the screen allows.</summary>
public sealed class FitWidthToText : Component
{
    public Text? label;
    public float padding;

    protected override void Awake()
    {
        if (label != null) label.Wrap = false;
    }

    protected override void LateUpdate()
    {
        if (label == null) return;
        var rect = RectTransform;
        var parentWidth = Node.Parent?.HasRect == true ? Node.Parent.RectTransform.Rect.Width : float.MaxValue;
        rect.SizeDelta = new Vector2(MathF.Min(label.RenderedWidth + padding, parentWidth - 2 * Theme.Margin), rect.SizeDelta.Y);
    }
}
