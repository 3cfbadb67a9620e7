using Engine.Core;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Engine.Ui;

/// <summary>
/// A bundled TrueType face. Metrics are read on the CPU, so layout works without a GPU; sizes are
/// em sizes in canvas units. Glyph bitmaps come from <see cref="Rasterize"/> for the font atlases.
/// UI thread only.
/// </summary>
public sealed unsafe class Font
{
    private readonly StbTrueType.stbtt_fontinfo info = new();
    private readonly float emScale;
    private readonly float[] asciiAdvance = new float[128];
    private readonly Dictionary<int, float> advances = new();
    private readonly Dictionary<long, float> kerning = new();
    private readonly Dictionary<int, bool> hasGlyph = new();

    // stb keeps a pointer into the file for the font's lifetime: the bytes live on the pinned heap,
    // and this field keeps them alive (an unreferenced pinned array is still collected).
    private readonly byte[] data;

    private Font(string name, FontFamily family, FontWeight weight)
    {
        Name = name;
        Family = family;
        Weight = weight;
        using var stream = typeof(Font).Assembly.GetManifestResourceStream($"Engine.Ui.Fonts.{name}.ttf")
            ?? throw new InvalidOperationException($"Font '{name}' is not bundled.");
        data = GC.AllocateUninitializedArray<byte>((int)stream.Length, pinned: true);
        stream.ReadExactly(data);
        var bytes = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(data));
        if (stbtt_InitFont(info, bytes, 0) == 0) throw new InvalidOperationException($"Font '{name}' cannot be read.");
        emScale = stbtt_ScaleForMappingEmToPixels(info, 1f);
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        Ascent = ascent * emScale;
        Descent = -descent * emScale;
        Array.Fill(asciiAdvance, float.NaN);
    }

    public string Name { get; }

    public FontFamily Family { get; }

    public FontWeight Weight { get; }

    /// <summary>Height above the baseline, as a fraction of the em size.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline (positive), as a fraction of the em size.</summary>
    public float Descent { get; }

    public static Font LatoRegular => Get(FontFamily.Lato, FontWeight.Regular);

    public static Font LatoBold => Get(FontFamily.Lato, FontWeight.Bold);

    public static Font QuicksandMedium => Get(FontFamily.Quicksand, FontWeight.Medium);

    public static Font QuicksandBold => Get(FontFamily.Quicksand, FontWeight.Bold);

    /// <summary>The bold face of this family (rich text's &lt;b&gt;).</summary>
    public Font Bold => Get(Family, FontWeight.Bold);

    /// <summary>The face that stands in for characters this one lacks: Quicksand has no Greek or Cyrillic, Lato has.</summary>
    public Font? Fallback => Family == FontFamily.Quicksand ? Get(FontFamily.Lato, Weight) : null;

    public static Font Get(FontFamily family, FontWeight weight)
    {
        // Lato ships Regular and Bold here, Quicksand Medium and Bold: the nearest face stands in.
        var actual = weight == FontWeight.Bold ? FontWeight.Bold : family == FontFamily.Lato ? FontWeight.Regular : FontWeight.Medium;
        var name = $"{family}-{actual}";
        var loaded = EngineContext.Current.Get<Faces>().Loaded;
        if (!loaded.TryGetValue(name, out var font)) loaded[name] = font = new Font(name, family, actual);
        return font;
    }

    /// <summary>Horizontal advance of a character, as a fraction of the em size.</summary>
    public float Advance(int codepoint)
    {
        if (codepoint < 128 && !float.IsNaN(asciiAdvance[codepoint])) return asciiAdvance[codepoint];
        if (codepoint >= 128 && advances.TryGetValue(codepoint, out var known)) return known;
        int advance, bearing;
        stbtt_GetCodepointHMetrics(info, codepoint, &advance, &bearing);
        var value = advance * emScale;
        if (codepoint < 128) asciiAdvance[codepoint] = value;
        else advances[codepoint] = value;
        return value;
    }

    /// <summary>Kerning between two characters, as a fraction of the em size (usually negative or 0).</summary>
    public float Kerning(int left, int right)
    {
        var key = ((long)left << 32) | (uint)right;
        if (kerning.TryGetValue(key, out var known)) return known;
        var value = stbtt_GetCodepointKernAdvance(info, left, right) * emScale;
        kerning[key] = value;
        return value;
    }

    /// <summary>True when the face has a glyph for the character.</summary>
    public bool HasGlyph(int codepoint)
    {
        if (!hasGlyph.TryGetValue(codepoint, out var known))
            hasGlyph[codepoint] = known = stbtt_FindGlyphIndex(info, codepoint) != 0;
        return known;
    }

    /// <summary>This face, or its fallback when only that one can draw the character.</summary>
    public Font For(int codepoint) =>
        codepoint < 128 || HasGlyph(codepoint) || Fallback is not { } fallback || !fallback.HasGlyph(codepoint) ? this : fallback;

    /// <summary>
    /// Renders a character at <paramref name="pixelSize"/> (em in pixels): coverage bytes, row by row
    /// from the top, with the bitmap's offset from the pen position (y down from the baseline).
    /// </summary>
    public GlyphBitmap Rasterize(int codepoint, int pixelSize)
    {
        var scale = emScale * pixelSize;
        int x0, y0, x1, y1;
        stbtt_GetCodepointBitmapBox(info, codepoint, scale, scale, &x0, &y0, &x1, &y1);
        int width = x1 - x0, height = y1 - y0;
        if (width <= 0 || height <= 0) return new GlyphBitmap(0, 0, 0, 0, []);
        var coverage = new byte[width * height];
        fixed (byte* target = coverage)
            stbtt_MakeCodepointBitmap(info, target, width, height, width, scale, scale, codepoint);
        return new GlyphBitmap(width, height, x0, y0, coverage);
    }

    public override string ToString() => Name;

    /// <summary>The engine's loaded faces: their metric caches fill up on its UI thread.</summary>
    private sealed class Faces
    {
        public readonly Dictionary<string, Font> Loaded = new();
    }
}
