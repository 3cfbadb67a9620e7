using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace PuzzleAr.Scenes;

/// <summary>
/// Keeps its node as wide as its label's one line (whatever the language) plus <see cref="padding"/>.
/// Where the screen is too narrow for that line, the node takes the width there is and grows in
/// height so the label wraps inside it, <see cref="padding"/> from its ends, instead of running past them.
/// </summary>
public sealed class FitWidthToText : Component
{
    public Text? label;
    public float padding;

    // The label's width on one line, measured apart from the label, which may be wrapping.
    private readonly TextLayout oneLine = new();
    private (string Content, TextStyle Style) measured;
    private float oneLineHeight;

    protected override void Awake()
    {
        oneLineHeight = RectTransform.SizeDelta.Y;
        if (label != null) label.RectTransform.SizeDelta = new Vector2(-padding, 0);
    }

    protected override void LateUpdate()
    {
        if (label == null) return;
        var style = new TextStyle(label.Font, label.FontSize, label.LineSpacing, label.Alignment, Wrap: false);
        if (measured != (label.Content, style))
        {
            oneLine.Build(label.Content, label.RichText, style, float.MaxValue, float.MaxValue);
            measured = (label.Content, style);
        }
        var room = Node.Parent?.HasRect == true ? Node.Parent.RectTransform.Rect.Width - 2 * Theme.Margin : float.MaxValue;
        label.Wrap = oneLine.Width + padding > room;
        var rect = RectTransform;
        rect.SizeDelta = label.Wrap
            ? new Vector2(room, oneLineHeight + MathF.Max(0, label.RenderedHeight - oneLine.Height))
            : new Vector2(oneLine.Width + padding, oneLineHeight);
    }
}
