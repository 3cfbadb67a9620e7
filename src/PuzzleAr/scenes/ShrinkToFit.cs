using Engine.Core;
using Engine.Ui;

namespace PuzzleAr.Scenes;

/// <summary>
/// Keeps a label's text inside its rectangle: at <see cref="fullSize"/> when it fits, else a point
/// smaller at a time down to <see cref="minSize"/> (a long name on two lines). Worked out again when
/// the text or the width changes.
/// </summary>
public sealed class ShrinkToFit : Component
{
    public Text label = null!;
    public float fullSize = Theme.CardNameSize;
    public float minSize = Theme.BodySize;

    private string? fittedText;
    private float fittedWidth = -1;

    protected override void LateUpdate()
    {
        var size = label.RectTransform.Size;
        if (label.Content == fittedText && size.X == fittedWidth) return;
        fittedText = label.Content;
        fittedWidth = size.X;
        label.FontSize = fullSize;
        while (label.RenderedHeight > size.Y && label.FontSize > minSize) label.FontSize = MathF.Max(minSize, label.FontSize - 1);
    }
}
