using Engine.Core;
using Quillfen;

namespace PuzzleAr.Scenes;

/// <summary>Lays the group on its node out again when the node's width changes, so the cards (or the rows) reflow with the window.</summary>
public sealed class LayoutOnResize : Component
{
    public ISimpleLayout layout = null!;

    private float laidOutWidth = -1;

    protected override void LateUpdate()
    {
        var width = RectTransform.Size.X;
        if (width == laidOutWidth) return;
        laidOutWidth = width;
        layout.BuildLayout();
    }
}
