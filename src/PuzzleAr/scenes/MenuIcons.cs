using System.Collections.Concurrent;
using System.Numerics;
using Engine.Media;
using Engine.Ui;

namespace PuzzleAr.Scenes;

/// <summary>
/// The menu's small pictures, drawn once on the CPU from distance functions with smooth edges:
/// white icons (tinted by their image colour), the round cover that makes a flag look round, and
/// the warm banner shown until an installed puzzle's picture takes its place.
/// </summary>
public static class MenuIcons
{
    private const int IconPixels = 96;
    private const int CoverOversample = 2;
    // Shared by every engine in the process; two threads asking at once may both draw one, either is kept.
    private static readonly ConcurrentDictionary<float, Sprite> cornerCovers = new();

    private static Sprite? play, download, gear, close, back, disc, roundCover, speaker, speakerMuted;
    private static Texture? banner, paperFade;

    /// <summary>A rounded triangle pointing right.</summary>
    public static Sprite Play => play ??= Icon("play", p =>
        Rounded(Triangle(p, new Vector2(-0.28f, -0.36f), new Vector2(0.4f, 0), new Vector2(-0.28f, 0.36f)), 0.06f));

    /// <summary>An arrow down onto a tray.</summary>
    public static Sprite Download => download ??= Icon("download", p =>
    {
        var shaft = Segment(p, new Vector2(0, -0.42f), new Vector2(0, 0.1f)) - 0.08f;
        var left = Segment(p, new Vector2(0, 0.16f), new Vector2(-0.24f, -0.08f)) - 0.08f;
        var right = Segment(p, new Vector2(0, 0.16f), new Vector2(0.24f, -0.08f)) - 0.08f;
        var tray = Segment(p, new Vector2(-0.34f, 0.4f), new Vector2(0.34f, 0.4f)) - 0.08f;
        return MathF.Min(MathF.Min(shaft, tray), MathF.Min(left, right));
    });

    /// <summary>A cog with eight squarish teeth round a hole.</summary>
    public static Sprite Gear => gear ??= Icon("gear", p =>
    {
        var tooth = (Math.Clamp(MathF.Cos(8 * MathF.Atan2(p.Y, p.X)) * 2.5f, -1, 1) + 1) / 2;
        var body = p.Length() - (0.3f + 0.12f * tooth);
        var hole = 0.12f - p.Length();
        return MathF.Max(body, hole);
    });

    /// <summary>A cross of two rounded bars.</summary>
    public static Sprite Close => close ??= Icon("close", p =>
        MathF.Min(Segment(p, new Vector2(-0.3f, -0.3f), new Vector2(0.3f, 0.3f)), Segment(p, new Vector2(-0.3f, 0.3f), new Vector2(0.3f, -0.3f))) - 0.08f);

    /// <summary>An arrow pointing left.</summary>
    public static Sprite Back => back ??= Icon("back", p =>
    {
        var shaft = Segment(p, new Vector2(-0.3f, 0), new Vector2(0.32f, 0));
        var upper = Segment(p, new Vector2(-0.3f, 0), new Vector2(-0.04f, -0.26f));
        var lower = Segment(p, new Vector2(-0.3f, 0), new Vector2(-0.04f, 0.26f));
        return MathF.Min(shaft, MathF.Min(upper, lower)) - 0.08f;
    });

    /// <summary>A filled circle.</summary>
    public static Sprite Disc => disc ??= Icon("disc", p => p.Length() - 0.47f);

    /// <summary>A loudspeaker with two sound waves.</summary>
    public static Sprite Speaker => speaker ??= Icon("speaker", p =>
    {
        var waves = MathF.Min(Wave(p, 0.17f), Wave(p, 0.3f));
        return MathF.Min(SpeakerBody(p with { X = p.X + 0.06f }), waves);
    });

    /// <summary>The loudspeaker with a cross where its waves were.</summary>
    public static Sprite SpeakerMuted => speakerMuted ??= Icon("speaker-muted", p =>
    {
        var cross = MathF.Min(Segment(p, new Vector2(0.1f, -0.11f), new Vector2(0.32f, 0.11f)), Segment(p, new Vector2(0.1f, 0.11f), new Vector2(0.32f, -0.11f))) - 0.05f;
        return MathF.Min(SpeakerBody(p with { X = p.X + 0.1f }), cross);
    });

    /// <summary>White outside a circle, clear inside, with a soft grey ring: laid over a square picture on a white panel, it looks round.</summary>
    public static Sprite RoundCover => roundCover ??= new Sprite(Draw(IconPixels * 2, "round-cover", p =>
    {
        var d = p.Length() - 0.47f;
        var outside = Coverage(d);
        var ring = Coverage(0.012f - MathF.Abs(d));
        var white = new Vector4(1, 1, 1, 1);
        var grey = new Vector4(0.87f, 0.85f, 0.82f, 1);
        var c = Vector4.Lerp(white, grey, ring);
        return c with { W = MathF.Max(outside, ring) };
    }));

    /// <summary>
    /// White outside a rectangle with rounded corners of <paramref name="radius"/> canvas units, clear
    /// inside, nine-sliced: laid over a picture on a white card, it rounds the picture's corners. Its
    /// centre is clear, so it is laid without it (no FillCenter): that spares a layer over the picture.
    /// </summary>
    public static Sprite CornerCover(float radius)
    {
        if (cornerCovers.TryGetValue(radius, out var known)) return known;
        var r = (int)MathF.Ceiling(radius * CoverOversample);
        var size = 2 * r + 2;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            var dx = MathF.Max(MathF.Max(r - px, px - (size - r)), 0);
            var dy = MathF.Max(MathF.Max(r - py, py - (size - r)), 0);
            var outside = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) - r + 0.5f, 0, 1);
            var i = (y * size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = ToByte(outside);
        }
        var sprite = new Sprite(new Texture(size, size, pixels, $"corner-cover-{radius}"), pixelsPerUnit: 100f * CoverOversample, border: new Vector4(r));
        cornerCovers[radius] = sprite;
        return sprite;
    }

    /// <summary>Paper colour from clear at the top to opaque at the bottom: softens where a scrolling list is cut off.</summary>
    public static Texture PaperFade => paperFade ??= DrawFade(32);

    private static Texture DrawFade(int height)
    {
        var pixels = new byte[height * 4];
        var paper = Theme.Paper;
        for (var y = 0; y < height; y++)
        {
            var t = (y + 0.5f) / height;
            (pixels[y * 4], pixels[y * 4 + 1], pixels[y * 4 + 2]) = (ToByte(paper.R), ToByte(paper.G), ToByte(paper.B));
            pixels[y * 4 + 3] = ToByte(t * t * (3 - 2 * t));
        }
        return new Texture(1, height, pixels, "paper-fade");
    }

    /// <summary>A wide warm picture of soft hills and a sun, shown in the banner before any puzzle is installed.</summary>
    public static Texture Banner => banner ??= DrawBanner(640, 200);

    private static Sprite Icon(string name, Func<Vector2, float> distance) =>
        new(Draw(IconPixels, name, p => new Vector4(1, 1, 1, Coverage(-distance(p)))));

    /// <summary>Fills a square texture from a colour function over [-0.5, 0.5]², y down.</summary>
    private static Texture Draw(int size, string name, Func<Vector2, Vector4> color)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var c = color(new Vector2((x + 0.5f) / size - 0.5f, (y + 0.5f) / size - 0.5f));
            var i = (y * size + x) * 4;
            pixels[i] = ToByte(c.X);
            pixels[i + 1] = ToByte(c.Y);
            pixels[i + 2] = ToByte(c.Z);
            pixels[i + 3] = ToByte(c.W);
        }
        return new Texture(size, size, pixels, name);
    }

    private static Texture DrawBanner(int width, int height)
    {
        var sky = Theme.Paper;
        var horizon = Color.Hex("#FFE7C7");
        var sun = Theme.Accent;
        var far = Color.Hex("#F4B183");
        var near = Color.Hex("#9CCFB2");
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            float u = (float)x / width, v = (float)y / height;
            var c = Color.Lerp(sky, horizon, v);
            var sunDistance = Vector2.Distance(new Vector2(u * width, v * height), new Vector2(0.78f * width, 0.42f * height)) - 0.17f * height;
            c = Color.Lerp(c, sun, Math.Clamp(0.5f - sunDistance, 0, 1));
            c = Color.Lerp(c, far, Math.Clamp((v - (0.68f - 0.1f * MathF.Sin(u * 5.1f + 0.6f))) * height + 0.5f, 0, 1));
            c = Color.Lerp(c, near, Math.Clamp((v - (0.82f - 0.07f * MathF.Sin(u * 7.3f + 2.1f))) * height + 0.5f, 0, 1));
            var i = (y * width + x) * 4;
            pixels[i] = ToByte(c.R);
            pixels[i + 1] = ToByte(c.G);
            pixels[i + 2] = ToByte(c.B);
            pixels[i + 3] = 255;
        }
        return new Texture(width, height, pixels, "menu-banner");
    }

    /// <summary>Coverage of a pixel whose signed distance inside the shape is <paramref name="inside"/> (in unit-square units).</summary>
    private static float Coverage(float inside) => Math.Clamp(inside * IconPixels + 0.5f, 0, 1);

    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255), 0, 255);

    private static float Rounded(float distance, float radius) => distance - radius;

    /// <summary>A magnet and a cone opening to the right, centred on x = 0.</summary>
    private static float SpeakerBody(Vector2 p)
    {
        var magnet = Segment(p, new Vector2(-0.26f, 0), new Vector2(-0.2f, 0)) - 0.11f;
        var cone = MathF.Min(
            Triangle(p, new Vector2(-0.2f, -0.11f), new Vector2(0.06f, -0.32f), new Vector2(0.06f, 0.32f)),
            Triangle(p, new Vector2(-0.2f, -0.11f), new Vector2(0.06f, 0.32f), new Vector2(-0.2f, 0.11f)));
        return Rounded(MathF.Min(magnet, cone), 0.02f);
    }

    /// <summary>An arc of a ring round the cone's mouth, facing right.</summary>
    private static float Wave(Vector2 p, float radius)
    {
        var centre = new Vector2(0.02f, 0);
        var ring = MathF.Abs(Vector2.Distance(p, centre) - radius) - 0.035f;
        var angle = MathF.Abs(MathF.Atan2(p.Y - centre.Y, p.X - centre.X));
        return angle < 0.85f ? ring : MathF.Max(ring, 0.02f);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Signed distance to a triangle, negative inside.</summary>
    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var outside = MathF.Min(MathF.Min(Segment(p, a, b), Segment(p, b, c)), Segment(p, c, a));
        return Inside(p, a, b, c) ? -outside : outside;
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float s1 = Side(p, a, b), s2 = Side(p, b, c), s3 = Side(p, c, a);
        return (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
    }
}
