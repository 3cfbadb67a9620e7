/*
 * Checks that a font fetched before three forced, compacting garbage collections can still look
 * up, rasterize and kern glyphs afterwards, for the listed pairs of family and weight.
 */
using Engine.Ui;

namespace Engine.Tests.Ui;

public class FontLifetimeTests
{
    public static TheoryData<FontFamily, FontWeight> Faces => new()
    {
        { FontFamily.Lato, FontWeight.Regular },
        { FontFamily.Lato, FontWeight.Bold },
        { FontFamily.Quicksand, FontWeight.Medium },
        { FontFamily.Quicksand, FontWeight.Bold },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void AFaceStillReadsItsGlyphsAfterFullGarbageCollections(FontFamily family, FontWeight weight)
    {
        var font = Font.Get(family, weight);
        // The font is fetched before this loop and read only after it, so the assertions use an
        // object that lived through the collections.
        for (var i = 0; i < 3; i++)
        {
            // Large short-lived buffers, as image decoding makes, then a full compacting collection.
            _ = new byte[8 << 20];
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }

        Assert.True(font.HasGlyph('W'));
        Assert.True(font.Rasterize('W', 48).Width > 10);
        Assert.True(font.Kerning('A', 'V') < 0f);
    }
}
