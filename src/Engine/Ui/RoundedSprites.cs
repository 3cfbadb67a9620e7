using System.Collections.Concurrent;
using System.Numerics;
using Engine.Media;

namespace Engine.Ui;

/// <summary>
/// Generated nine-slice sprites: rounded rectangles with smooth edges (drawn at twice the canvas
/// resolution), and blurred shadows of them. Shared per radius; tint them with the image colour.
/// A radius of half the height or more gives a pill or a circle.
/// </summary>
public static class RoundedSprites
{
    private const int Oversample = 2;
    // Shared by every engine in the process; two threads asking at once may both draw one, either is kept.
    private static readonly ConcurrentDictionary<float, Sprite> Shapes = new();
    private static readonly ConcurrentDictionary<(float, float), Sprite> Shadows = new();
    private static readonly ConcurrentDictionary<(float, float), Sprite> Outlines = new();

    /// <summary>A white rounded rectangle whose corners have <paramref name="radius"/> canvas units.</summary>
    public static Sprite Rounded(float radius)
    {
        if (Shapes.TryGetValue(radius, out var known)) return known;
        var r = Math.Max(1, (int)MathF.Ceiling(radius * Oversample));
        var size = 2 * r + 2;
        var alpha = new float[size * size];
        FillRounded(alpha, size, 0, r);
        var sprite = MakeSprite(alpha, size, r, 100f * Oversample, $"rounded-{radius}");
        Shapes[radius] = sprite;
        return sprite;
    }

    /// <summary>The outline of <see cref="Rounded"/>, <paramref name="width"/> canvas units thick, hollow inside (the focus ring).</summary>
    public static Sprite Outline(float radius, float width)
    {
        if (Outlines.TryGetValue((radius, width), out var known)) return known;
        var r = Math.Max(2, (int)MathF.Ceiling(radius * Oversample));
        var w = Math.Clamp((int)MathF.Round(width * Oversample), 1, r - 1);
        var size = 2 * r + 2;
        var alpha = new float[size * size];
        var hole = new float[size * size];
        FillRounded(alpha, size, 0, r);
        FillRounded(hole, size, w, r - w);
        for (var i = 0; i < alpha.Length; i++) alpha[i] = Math.Max(0f, alpha[i] - hole[i]);
        var sprite = MakeSprite(alpha, size, r, 100f * Oversample, $"outline-{radius}-{width}");
        Outlines[(radius, width)] = sprite;
        return sprite;
    }

    /// <summary>
    /// The blurred shadow of a rounded rectangle. Draw it over the shape's rectangle grown by
    /// <paramref name="blur"/> on every side (see <see cref="ShadowMargin"/>).
    /// </summary>
    public static Sprite Shadow(float radius, float blur)
    {
        if (Shadows.TryGetValue((radius, blur), out var known)) return known;
        var margin = ShadowMargin(blur);
        var r = Math.Max(1, (int)MathF.Ceiling(radius));
        // The border reaches past the blur of the corner, so the stretched middle is a straight edge.
        var border = r + 2 * margin;
        var size = 2 * border + 2;
        var alpha = new float[size * size];
        FillRounded(alpha, size, margin, r);
        Blur(alpha, size, MathF.Max(0.5f, blur / 2f));
        var sprite = MakeSprite(alpha, size, border, 100f, $"shadow-{radius}-{blur}");
        Shadows[(radius, blur)] = sprite;
        return sprite;
    }

    /// <summary>How far a shadow reaches past its shape on every side, in canvas units.</summary>
    public static int ShadowMargin(float blur) => Math.Max(1, (int)MathF.Ceiling(blur));

    /// <summary>Coverage of a rounded rectangle inset by <paramref name="inset"/> pixels, with corner radius <paramref name="r"/>.</summary>
    private static void FillRounded(float[] alpha, int size, int inset, int r)
    {
        float lo = inset + r, hi = size - inset - r;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            if (px < inset || py < inset || px > size - inset || py > size - inset) continue;
            var cx = Math.Clamp(px, lo, hi);
            var cy = Math.Clamp(py, lo, hi);
            var distance = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
            var edge = Math.Min(Math.Min(px - inset, py - inset), Math.Min(size - inset - px, size - inset - py));
            alpha[y * size + x] = distance > 0 ? Math.Clamp(r - distance + 0.5f, 0f, 1f) : Math.Clamp(edge + 0.5f, 0f, 1f);
        }
    }

    /// <summary>Separable Gaussian blur of a square alpha map.</summary>
    private static void Blur(float[] alpha, int size, float sigma)
    {
        var radius = (int)MathF.Ceiling(sigma * 3);
        var kernel = new float[2 * radius + 1];
        var sum = 0f;
        for (var i = -radius; i <= radius; i++) sum += kernel[i + radius] = MathF.Exp(-i * i / (2 * sigma * sigma));
        for (var i = 0; i < kernel.Length; i++) kernel[i] /= sum;
        var temp = new float[alpha.Length];
        for (var pass = 0; pass < 2; pass++)
        {
            var (from, to) = pass == 0 ? (alpha, temp) : (temp, alpha);
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var v = 0f;
                for (var k = -radius; k <= radius; k++)
                {
                    var sx = pass == 0 ? Math.Clamp(x + k, 0, size - 1) : x;
                    var sy = pass == 0 ? y : Math.Clamp(y + k, 0, size - 1);
                    v += from[sy * size + sx] * kernel[k + radius];
                }
                to[y * size + x] = v;
            }
        }
    }

    private static Sprite MakeSprite(float[] alpha, int size, int border, float pixelsPerUnit, string name)
    {
        var pixels = new byte[size * size * 4];
        for (var i = 0; i < alpha.Length; i++)
        {
            pixels[i * 4] = pixels[i * 4 + 1] = pixels[i * 4 + 2] = 255;
            pixels[i * 4 + 3] = (byte)Math.Clamp(MathF.Round(alpha[i] * 255f), 0, 255);
        }
        var texture = new Texture(size, size, pixels, name);
        return new Sprite(texture, pixelsPerUnit: pixelsPerUnit, border: new Vector4(border));
    }
}
