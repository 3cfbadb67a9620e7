using System.Numerics;
using Engine.Media;
using Engine.Ui;

namespace Engine.Drawing;

/// <summary>How a quad's texture is shaded.</summary>
public enum Shading { Normal, Greyscale }

/// <summary>
/// One textured quad in screen pixels (y down). Corners and texture coordinates run top-left,
/// top-right, bottom-right, bottom-left; texture coordinates are 0..1 with v = 0 at the top row.
/// <paramref name="Solid"/>: every texel the quad samples has full alpha, as its painter knows (a
/// patch of a sliced image), whatever the rest of its texture holds.
/// </summary>
public readonly record struct DrawQuad(
    Texture Texture,
    Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft,
    Vector2 UvTopLeft, Vector2 UvBottomRight,
    Color Tint, Shading Shading, int Clip, bool Solid = false)
{
    /// <summary>Nothing shows through it: its tint and every texel it samples have full alpha.</summary>
    public bool IsOpaque => Tint.A >= 1f && (Solid || Texture.IsOpaque);

    /// <summary>The smallest upright rectangle holding the quad.</summary>
    public Rect Bounds => Rect.FromMinMax(
        new(MathF.Min(MathF.Min(TopLeft.X, TopRight.X), MathF.Min(BottomRight.X, BottomLeft.X)),
            MathF.Min(MathF.Min(TopLeft.Y, TopRight.Y), MathF.Min(BottomRight.Y, BottomLeft.Y))),
        new(MathF.Max(MathF.Max(TopLeft.X, TopRight.X), MathF.Max(BottomRight.X, BottomLeft.X)),
            MathF.Max(MathF.Max(TopLeft.Y, TopRight.Y), MathF.Max(BottomRight.Y, BottomLeft.Y))));

    /// <summary>An upright rectangle: not turned (mirrored is still upright).</summary>
    public bool IsUpright =>
        TopLeft.Y == TopRight.Y && BottomLeft.Y == BottomRight.Y && TopLeft.X == BottomLeft.X && TopRight.X == BottomRight.X;
}

/// <summary>
/// What one frame draws, in order. Everything visible becomes textured quads (text too: glyphs
/// come from a font atlas texture), so a renderer only needs quads, scissor rectangles and shading.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawQuad> quads = new();
    private readonly List<Rect> clips = new();
    private readonly Stack<int> clipStack = new();

    public IReadOnlyList<DrawQuad> Quads => quads;

    /// <summary>Scissor rectangles in screen pixels (y down: X, Y is the top-left corner); index 0 is none.</summary>
    public IReadOnlyList<Rect> Clips => clips;

    public int CurrentClip => clipStack.Count == 0 ? 0 : clipStack.Peek();

    public void Clear()
    {
        quads.Clear();
        clips.Clear();
        clips.Add(new Rect(0, 0, float.MaxValue, float.MaxValue));
        clipStack.Clear();
    }

    public DrawList() => Clear();

    public void Add(Texture texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft,
        Vector2 uvTopLeft, Vector2 uvBottomRight, Color tint, Shading shading = Shading.Normal, bool solid = false)
    {
        if (tint.A <= 0f) return;
        quads.Add(new DrawQuad(texture, topLeft, topRight, bottomRight, bottomLeft, uvTopLeft, uvBottomRight, tint, shading, CurrentClip, solid));
    }

    /// <summary>Clips what follows to <paramref name="screenRect"/>, within the current clip.</summary>
    public void PushClip(Rect screenRect)
    {
        var inner = screenRect.Intersect(clips[CurrentClip]);
        clips.Add(inner);
        clipStack.Push(clips.Count - 1);
    }

    public void PopClip()
    {
        if (clipStack.Count > 0) clipStack.Pop();
    }
}
