using Engine.Core;
using Engine.Drawing;

namespace Engine.Ui;

/// <summary>
/// Fills a draw list with everything the shown canvases draw this frame, bottom first. The pictures
/// of culled parts near the view are read ahead, so they are ready when scrolled in.
/// </summary>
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

    protected override void OnNear(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is RawImage { Texture: { } picture }) picture.Prefetch();
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy) OnNear(children[i]);
    }

    protected override void OnPushClip(Rect screenRect) => target!.PushClip(screenRect);

    protected override void OnPopClip() => target!.PopClip();
}
