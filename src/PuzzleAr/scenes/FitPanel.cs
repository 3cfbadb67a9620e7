using Engine.Core;

namespace PuzzleAr.Scenes;

/// <summary>
/// Keeps a centred panel at its full width where there is room, and fills the parent's width less the
/// screen margins where there is not: a small window reflows the panel instead of shrinking its text.
/// With a <see cref="fullHeight"/> it does the same for the height (the panel then scrolls or packs
/// its content itself).
/// </summary>
public sealed class FitPanel : Component
{
    public float fullWidth;

    /// <summary>0 leaves the height alone.</summary>
    public float fullHeight;

    public float margin = Theme.Margin;

    protected override void LateUpdate()
    {
        if (Node.Parent is not { HasRect: true } parent) return;
        var room = parent.RectTransform.Size - new System.Numerics.Vector2(2 * margin);
        var rect = RectTransform;
        var size = rect.SizeDelta with { X = MathF.Min(fullWidth, room.X) };
        if (fullHeight > 0) size.Y = MathF.Min(fullHeight, room.Y);
        if (rect.SizeDelta != size) rect.SizeDelta = size;
    }
}
