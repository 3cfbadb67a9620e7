using Engine.Drawing;

namespace Engine.Ui;

/// <summary>Fills a draw list with everything the shown canvases draw this frame, bottom first.</summary>
public sealed class CanvasPainter : UiWalker
{
    private DrawList? target;

    public void Paint(DrawList list)
    {
        list.Clear();
        Append(list);
    }

    /// <summary>Adds the canvases on top of what the list already holds (the world drawn before them).</summary>
    public void Append(DrawList list)
    {
        target = list;
        WalkLayers();
        target = null;
    }

    protected override void VisitGraphic(Graphic graphic, in UiFrame frame) => graphic.Paint(target!, frame);

    protected override void OnPushClip(Rect screenRect) => target!.PushClip(screenRect);

    protected override void OnPopClip() => target!.PopClip();
}
