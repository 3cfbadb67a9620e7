using System.Numerics;
using Engine.Drawing;
using Engine.Media;

namespace Engine.Ui;

/// <summary>Draws a texture (a camera picture, a video frame, a loaded thumbnail) in the node's rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 texture coordinates with y up (0, 0 is the lower-left).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override void Paint(DrawList list, in UiFrame frame)
    {
        var color = DrawColor;
        if (color.A <= 0f) return;
        var uv = UvRect;
        UiDraw.Quad(list, Texture ?? Texture.Blank, frame.Map, frame.Rect,
            new Vector2(uv.XMin, 1f - uv.YMax), new Vector2(uv.XMax, 1f - uv.YMin), color, Shading);
    }
}
