using System.Numerics;
using Engine.Ui;

namespace Engine.Media;

/// <summary>A region of a texture with a pivot, a size in units and optional nine-slice borders.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public Texture Texture { get; }

    /// <summary>The region in texture pixels, y from the bottom of the texture.</summary>
    public Rect Rect { get; }

    /// <summary>Fraction of the region (0, 0 lower-left).</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    private int slicesVersion = -1;
    private int clearSlices, opaqueSlices;

    /// <summary>
    /// Whether the nine-slice patch in <paramref name="row"/> (0 at the top) and <paramref name="column"/>
    /// (0 at the left) has no pixel that shows (all alpha 0), as the straight sides of a corner cover;
    /// worked out once per version of the texture's pixels, false while they are not in memory. Drawn
    /// smooth, such a patch would add only a trace of its neighbour along its outer pixel edge, under
    /// half of that neighbour's faintest texel.
    /// </summary>
    public bool IsSliceClear(int row, int column) => (Slices().Clear & (1 << (row * 3 + column))) != 0;

    /// <summary>
    /// Whether nothing shows through the patch in <paramref name="row"/> and <paramref name="column"/>:
    /// its pixels, and the next ones around it that smooth sampling blends in, all have full alpha (the
    /// middle of a rounded panel). Worked out as <see cref="IsSliceClear"/> is.
    /// </summary>
    public bool IsSliceOpaque(int row, int column) => (Slices().Opaque & (1 << (row * 3 + column))) != 0;

    private (int Clear, int Opaque) Slices()
    {
        if (slicesVersion != Texture.Version)
        {
            if (!Texture.HasPixels) return (0, 0);
            (clearSlices, opaqueSlices) = Look();
            slicesVersion = Texture.Version;
        }
        return (clearSlices, opaqueSlices);
    }

    private (int Clear, int Opaque) Look()
    {
        var pixels = Texture.Pixels;
        var r = Rect;
        var b = Border;
        // Texel bounds of the slices: x from the left; y as rows from the top of the texture.
        Span<float> xs = [r.XMin, r.XMin + b.X, r.XMax - b.Z, r.XMax];
        Span<float> ys = [Texture.Height - r.YMax, Texture.Height - (r.YMax - b.W), Texture.Height - (r.YMin + b.Y), Texture.Height - r.YMin];
        int clear = 0, opaque = 0;
        for (var row = 0; row < 3; row++)
        for (var column = 0; column < 3; column++)
        {
            int left = (int)MathF.Floor(xs[column]), top = (int)MathF.Floor(ys[row]);
            int right = (int)MathF.Ceiling(xs[column + 1]), bottom = (int)MathF.Ceiling(ys[row + 1]);
            var bit = 1 << (row * 3 + column);
            if (All(pixels, left, top, right, bottom, alpha => alpha == 0)) clear |= bit;
            if (All(pixels, left - 1, top - 1, right + 1, bottom + 1, alpha => alpha == 255)) opaque |= bit;
        }
        return (clear, opaque);
    }

    /// <summary>Whether the alpha of every texel in the bounds (cut to the texture) passes; false for none.</summary>
    private bool All(byte[] pixels, int left, int top, int right, int bottom, Func<byte, bool> passes)
    {
        left = Math.Max(left, 0);
        top = Math.Max(top, 0);
        right = Math.Min(right, Texture.Width);
        bottom = Math.Min(bottom, Texture.Height);
        if (left >= right || top >= bottom) return false;
        for (var y = top; y < bottom; y++)
        for (var x = left; x < right; x++)
            if (!passes(pixels[(y * Texture.Width + x) * 4 + 3])) return false;
        return true;
    }
}
