using System.Numerics;

namespace Engine.Ui;

/// <summary>Finds the top-most ray-cast target under a screen point, testing the rotated rectangle and the clip.</summary>
public sealed class Raycaster : UiWalker
{
    private Vector2 point;
    private Graphic? hit;

    /// <summary>The graphic under <paramref name="screenPoint"/> (pixels, y down), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        point = screenPoint;
        hit = null;
        WalkLayers();
        var found = hit;
        hit = null;
        return found;
    }

    protected override void VisitGraphic(Graphic graphic, in UiFrame frame)
    {
        // Later graphics are drawn on top, so the last one containing the point wins.
        if (graphic.RaycastTarget && CurrentClip.Contains(point) &&
            frame.Map.TryUnmap(point, out var local) && frame.Rect.Contains(local))
            hit = graphic;
    }
}
