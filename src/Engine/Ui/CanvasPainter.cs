using Engine.Rendering;

namespace Engine.Ui;

/// <summary>Fills a draw list with everything the shown canvases draw this frame, bottom first.</summary>
public sealed class CanvasPainter : UiWalker
{
    private DrawList? target;

    public void Paint(DrawList list)
    {
        list.Clear();
        target = list;
        WalkLayers();
        target = null;
    }

    protected override void VisitGraphic(Graphic graphic, in UiFrame frame) => graphic.Paint(target!, frame);

    protected override void OnPushClip(Rect screenRect) => target!.PushClip(screenRect);

    protected override void OnPopClip() => target!.PopClip();
}
