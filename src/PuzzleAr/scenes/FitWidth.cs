using Engine.Core;

namespace PuzzleAr.Scenes;

/// <summary>
/// Keeps a centred panel at its full width where there is room, and fills the parent's width less the
/// screen margins where there is not: a small window reflows the panel instead of shrinking its text.
/// </summary>
public sealed class FitWidth : Component
{
    public float fullWidth;
    public float margin = Theme.Margin;

    protected override void LateUpdate()
    {
        if (Node.Parent is not { HasRect: true } parent) return;
        var width = MathF.Min(fullWidth, parent.RectTransform.Size.X - 2 * margin);
        var rect = RectTransform;
        if (rect.SizeDelta.X != width) rect.SizeDelta = rect.SizeDelta with { X = width };
    }
}
