using Engine.Core;
using Quillfen;

namespace PuzzleAr.Scenes;

/// <summary>Lays the grid out again when its width changes, so the cards reflow with the window.</summary>
public sealed class LayoutOnResize : Component
{
    public SimpleGridLayoutGroup grid = null!;

    private float laidOutWidth = -1;

    protected override void LateUpdate()
    {
        var width = grid.RectTransform.Size.X;
        if (width == laidOutWidth) return;
        laidOutWidth = width;
        grid.BuildLayout();
    }
}
