using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>Where UI nodes stand on screen, for scripted input and the scene dump.</summary>
public static class UiQuery
{
    /// <summary>
    /// The axis-aligned screen bounds (pixels, y down: X, Y is the upper-left corner) of the node's
    /// world corners; null for a node that is not under a canvas.
    /// </summary>
    public static Rect? ScreenRect(Node node)
    {
        var canvas = Canvas.Of(node);
        if (canvas == null) return null;
        canvas.FitToScreen();
        Span<Vector3> corners = stackalloc Vector3[4];
        node.RectTransform.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var screen = canvas.CanvasToScreen(new Vector2(corner.X, corner.Y));
            min = Vector2.Min(min, screen);
            max = Vector2.Max(max, screen);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>The screen point (pixels, y down) of the node's rectangle centre; null when not under a canvas.</summary>
    public static Vector2? ScreenCenter(Node node)
    {
        var canvas = Canvas.Of(node);
        if (canvas == null) return null;
        canvas.FitToScreen();
        var center = Vector3.Transform(new Vector3(node.RectTransform.Rect.Center, 0), node.WorldMatrix);
        return canvas.CanvasToScreen(new Vector2(center.X, center.Y));
    }

    /// <summary>Whether a tap at the node's centre would reach it (or one of its descendants).</summary>
    public static bool IsHittable(Node node)
    {
        if (ScreenCenter(node) is not { } center) return false;
        for (var hit = EventSystem.Raycast(center)?.Node; hit != null; hit = hit.Parent)
            if (hit == node) return true;
        return false;
    }
}
