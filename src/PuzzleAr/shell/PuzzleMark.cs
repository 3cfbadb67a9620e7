using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Media;
using Engine.Ui;
using PuzzleAr.Scenes;

namespace PuzzleAr.Shell;

/// <summary>
/// The app's mark: four interlocking puzzle pieces in a rounded square, each with one tab and one
/// blank, turning like a pinwheel. Drawn once on the CPU with smooth edges.
/// </summary>
public static class PuzzleMark
{
    /// <summary>Texture pixels per side: crisp at the splash's size on large windows.</summary>
    public const int Pixels = 512;

    private const int Supersampling = 4;
    private const float CornerRadius = 0.12f;
    private const float KnobRadius = 0.085f;
    private const float KnobOffset = 0.075f;
    private const float Gap = 0.011f;

    /// <summary>Top-left, top-right, bottom-right, bottom-left.</summary>
    private static readonly Color[] PieceColors = [Theme.Primary, Theme.Accent, Theme.Secondary, Color.Hex("#4C7BD9")];

    /// <summary>Each tab: where its circle stands (unit square, y down) and which piece it belongs to.</summary>
    private static readonly (Vector2 Centre, int Piece)[] Knobs =
    [
        (new Vector2(0.5f + KnobOffset, 0.25f), 0),
        (new Vector2(0.75f, 0.5f + KnobOffset), 1),
        (new Vector2(0.5f - KnobOffset, 0.75f), 2),
        (new Vector2(0.25f, 0.5f - KnobOffset), 3),
    ];

    private static readonly Vector2[] GapProbes =
    [
        new(Gap, 0), new(-Gap, 0), new(0, Gap), new(0, -Gap),
        new(Gap * 0.7071f, Gap * 0.7071f), new(-Gap * 0.7071f, Gap * 0.7071f),
        new(Gap * 0.7071f, -Gap * 0.7071f), new(-Gap * 0.7071f, -Gap * 0.7071f),
    ];

    private static Sprite? sprite;

    public static Sprite Sprite => sprite ??= new Sprite(Draw(Pixels));

    /// <summary>The piece a point of the unit square belongs to, or -1 outside the mark.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int PieceAt(Vector2 p)
    {
        if (!InsideRoundedSquare(p)) return -1;
        foreach (var (centre, piece) in Knobs)
            if (Vector2.DistanceSquared(p, centre) < KnobRadius * KnobRadius) return piece;
        return p.Y < 0.5f ? (p.X < 0.5f ? 0 : 1) : (p.X < 0.5f ? 3 : 2);
    }

    // The drawing runs once, before the first frame: its methods are compiled optimised straight away.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture Draw(int size)
    {
        // The pieces at the pixel corners first: a pixel whose four corners agree is filled at once,
        // only pixels on an edge are sampled finely. The gap is several pixels wide, so no edge slips between corners.
        var stride = size + 1;
        var corners = new int[stride * stride];
        for (var y = 0; y <= size; y++)
        for (var x = 0; x <= size; x++)
            corners[y * stride + x] = SolidPieceAt(new Vector2((float)x / size, (float)y / size));

        var pixels = new byte[size * size * 4];
        var coverage = new float[PieceColors.Length];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            Array.Clear(coverage);
            var piece = corners[y * stride + x];
            if (piece == corners[y * stride + x + 1] && piece == corners[(y + 1) * stride + x] && piece == corners[(y + 1) * stride + x + 1])
            {
                if (piece >= 0) coverage[piece] = 1f;
            }
            else
            {
                Supersample(x, y, size, coverage);
            }
            WritePixel(pixels, (y * size + x) * 4, coverage);
        }
        return new Texture(size, size, pixels, "puzzle-mark");
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Supersample(int x, int y, int size, float[] coverage)
    {
        for (var sy = 0; sy < Supersampling; sy++)
        for (var sx = 0; sx < Supersampling; sx++)
        {
            var p = new Vector2((x + (sx + 0.5f) / Supersampling) / size, (y + (sy + 0.5f) / Supersampling) / size);
            var piece = SolidPieceAt(p);
            if (piece >= 0) coverage[piece] += 1f / (Supersampling * Supersampling);
        }
    }

    /// <summary>The piece at a point, or -1 there and in the thin gap that separates neighbouring pieces.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int SolidPieceAt(Vector2 p)
    {
        var piece = PieceAt(p);
        if (piece < 0) return -1;
        if (!NearAnEdge(p)) return piece;
        foreach (var probe in GapProbes)
        {
            var other = PieceAt(p + probe);
            if (other >= 0 && other != piece) return -1;
        }
        return piece;
    }

    /// <summary>Within the gap's width of a seam or a tab's outline, where another piece may be near.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool NearAnEdge(Vector2 p)
    {
        if (MathF.Abs(p.X - 0.5f) <= Gap || MathF.Abs(p.Y - 0.5f) <= Gap) return true;
        foreach (var (centre, _) in Knobs)
            if (MathF.Abs(Vector2.Distance(p, centre) - KnobRadius) <= Gap) return true;
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool InsideRoundedSquare(Vector2 p)
    {
        if (p.X < 0 || p.Y < 0 || p.X > 1 || p.Y > 1) return false;
        var nearest = Vector2.Clamp(p, new Vector2(CornerRadius), new Vector2(1 - CornerRadius));
        return Vector2.DistanceSquared(p, nearest) <= CornerRadius * CornerRadius;
    }

    /// <summary>Straight (not premultiplied) colour: the pieces' colours mixed by coverage, alpha the total.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WritePixel(byte[] pixels, int at, float[] coverage)
    {
        float total = 0, r = 0, g = 0, b = 0;
        for (var i = 0; i < coverage.Length; i++)
        {
            total += coverage[i];
            r += PieceColors[i].R * coverage[i];
            g += PieceColors[i].G * coverage[i];
            b += PieceColors[i].B * coverage[i];
        }
        if (total <= 0f) return;
        pixels[at] = ToByte(r / total);
        pixels[at + 1] = ToByte(g / total);
        pixels[at + 2] = ToByte(b / total);
        pixels[at + 3] = ToByte(total);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
