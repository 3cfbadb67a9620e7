using System.Numerics;
using Engine.Drawing;
using Engine.Media;

namespace Engine.Ui;

/// <summary>Writes local-space rectangles as screen quads.</summary>
public static class UiDraw
{
    /// <summary>
    /// Adds <paramref name="local"/> (y up) as a quad; <paramref name="uvTopLeft"/> and
    /// <paramref name="uvBottomRight"/> are texture coordinates with v = 0 at the top row; <paramref name="solid"/>
    /// when every texel in them has full alpha (<see cref="DrawQuad.Solid"/>).
    /// </summary>
    public static void Quad(DrawList list, Texture texture, in ScreenMapping map, Rect local,
        Vector2 uvTopLeft, Vector2 uvBottomRight, Color color, Shading shading, bool solid = false)
    {
        if (local.Width <= 0f || local.Height <= 0f) return;
        list.Add(texture,
            map.Map(local.XMin, local.YMax), map.Map(local.XMax, local.YMax),
            map.Map(local.XMax, local.YMin), map.Map(local.XMin, local.YMin),
            uvTopLeft, uvBottomRight, color, shading, solid);
    }

    /// <summary>Texture coordinates of a sprite's region (whose rect counts y from the bottom).</summary>
    public static (Vector2 TopLeft, Vector2 BottomRight) SpriteUv(Sprite sprite)
    {
        var t = sprite.Texture;
        var r = sprite.Rect;
        return (new Vector2(r.XMin / t.Width, 1f - r.YMax / t.Height), new Vector2(r.XMax / t.Width, 1f - r.YMin / t.Height));
    }
}
