using Engine.Core;
using Engine.Media;

namespace Engine.Ui;

/// <summary>
/// Glyphs of one font at one pixel size, rasterized on the CPU on first use and packed in rows into
/// one texture (white, coverage in alpha). The texture grows downwards when a row no longer fits.
/// </summary>
public sealed class FontAtlas
{
    private const int AtlasWidth = 512;
    private const int MaxHeight = 4096;
    private const int Gap = 1; // keeps neighbours out of bilinear sampling
    private readonly Dictionary<int, AtlasGlyph> glyphs = new();
    private readonly int pixelSize;
    private int rowX = Gap, rowY = Gap, rowHeight;
    private bool full;

    private FontAtlas(Font font, int pixelSize)
    {
        Font = font;
        this.pixelSize = pixelSize;
        Texture = new Texture(AtlasWidth, 64 + pixelSize * 4, name: $"{font.Name}@{pixelSize}");
    }

    public Texture Texture { get; }

    public Font Font { get; }

    /// <summary>Grows whenever any atlas texture changes size, which moves texture coordinates.</summary>
    public static int Generation
    {
        get => S.Generation;
        private set => S.Generation = value;
    }

    private static State S => EngineContext.Current.Get<State>();

    public static FontAtlas For(Font font, int pixelSize)
    {
        var atlases = S.Atlases;
        if (!atlases.TryGetValue((font, pixelSize), out var atlas))
            atlases[(font, pixelSize)] = atlas = new FontAtlas(font, pixelSize);
        return atlas;
    }

    public AtlasGlyph Glyph(int codepoint)
    {
        if (glyphs.TryGetValue(codepoint, out var known)) return known;
        var bitmap = Font.Rasterize(codepoint, pixelSize);
        var glyph = bitmap.Width == 0 ? new AtlasGlyph(0, 0, 0, 0, 0, 0) : Pack(bitmap);
        glyphs[codepoint] = glyph;
        return glyph;
    }

    private AtlasGlyph Pack(GlyphBitmap bitmap)
    {
        if (full || bitmap.Width + 2 * Gap > AtlasWidth) return default;
        if (rowX + bitmap.Width + Gap > AtlasWidth)
        {
            rowX = Gap;
            rowY += rowHeight + Gap;
            rowHeight = 0;
        }
        if (rowY + bitmap.Height + Gap > Texture.Height && !Grow(rowY + bitmap.Height + Gap)) return default;
        var pixels = Texture.Pixels;
        for (var y = 0; y < bitmap.Height; y++)
        for (var x = 0; x < bitmap.Width; x++)
        {
            var at = ((rowY + y) * AtlasWidth + rowX + x) * 4;
            pixels[at] = pixels[at + 1] = pixels[at + 2] = 255;
            pixels[at + 3] = bitmap.Coverage[y * bitmap.Width + x];
        }
        Texture.Apply();
        var glyph = new AtlasGlyph(rowX, rowY, bitmap.Width, bitmap.Height, bitmap.OffsetX, bitmap.OffsetY);
        rowX += bitmap.Width + Gap;
        rowHeight = Math.Max(rowHeight, bitmap.Height);
        return glyph;
    }

    private bool Grow(int needed)
    {
        var height = Texture.Height;
        while (height < needed) height *= 2;
        if (height > MaxHeight)
        {
            full = true;
            Log.Error($"Font atlas {Texture.Name} is full; further characters are not drawn.");
            return false;
        }
        var pixels = new byte[AtlasWidth * height * 4];
        Texture.Pixels.CopyTo(pixels, 0);
        Texture.SetPixels(AtlasWidth, height, pixels);
        Generation++;
        return true;
    }

    /// <summary>The engine's atlases: they fill up on its UI thread.</summary>
    private sealed class State
    {
        public readonly Dictionary<(Font, int), FontAtlas> Atlases = new();
        public int Generation;
    }
}
