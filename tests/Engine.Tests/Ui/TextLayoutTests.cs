/*
 * Checks how Text breaks its content into lines, positions the glyphs, reports its rendered size
 * and picks a font for each character. Label creates a text of known size on a fresh canvas,
 * Measure works out the expected width of a run from the font's own metrics, and LineTexts turns
 * the laid-out glyphs back into strings. Widths are mostly derived from Measure instead of fixed
 * numbers, so the wrapping points follow the font data. The expected heights rest on a default
 * size of 18 and a line height of 1.3 em, or 23.4 units per line. Reading Layout or RenderedHeight
 * needs no frame to run first.
 */
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class TextLayoutTests : UiTest
{
    /// <summary>
    /// The default size of 400 × 200 leaves room for short samples on one line; tests that need
    /// wrapping pass a width taken from Measure.
    /// </summary>
    private static Text Label(string content, float width = 400, float height = 200, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var canvas = NewCanvas();
        var text = Box(canvas.Node, "label", 640, 400, width, height).AddComponent<Text>();
        text.Content = content;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>Width of a run of regular Lato at 18, measured as the layout measures it.</summary>
    private static float Measure(string run, Font? font = null, float size = 18)
    {
        font ??= Font.LatoRegular;
        var width = 0f;
        // Font metrics are in em, so they are multiplied by the size; kerning belongs to a pair,
        // so the first character has none.
        for (var i = 0; i < run.Length; i++)
            width += (font.Advance(run[i]) + (i > 0 ? font.Kerning(run[i - 1], run[i]) : 0)) * size;
        return width;
    }

    private static string[] LineTexts(Text text)
    {
        var layout = text.Layout;
        // Each line is a range of the shared glyph list. Trailing spaces are trimmed so that a
        // space kept at a wrap point does not matter, and the cast to char limits samples to
        // characters that fit in one UTF-16 unit.
        return layout.Lines.Select(line =>
        {
            var sb = new StringBuilder();
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++) sb.Append((char)layout.Glyphs[g].Codepoint);
            return sb.ToString().TrimEnd();
        }).ToArray();
    }

    [Fact]
    public void WordsWrapAtTheRectangleWidth()
    {
        // Two spare units let the first three words fit but leave no room for "fox".
        var width = Measure("the quick brown") + 2;
        var text = Label("the quick brown fox jumps over", width);
        Assert.Equal(["the quick brown", "fox jumps over"], LineTexts(text));
        // The line's width ends with its last visible character; the space at the wrap is not
        // counted.
        Assert.Equal(Measure("the quick brown"), text.Layout.Lines[0].Width, 2);
        Assert.True(text.RenderedWidth <= width);
    }

    [Fact]
    public void AWordLongerThanTheLineBreaksBetweenCharacters()
    {
        // There is no space to break at, so the word is cut after the last character that fits,
        // and the rest has to fit the same width.
        var text = Label("abcdefghijklmnop", Measure("abcdefgh") + 1);
        Assert.Equal(["abcdefgh", "ijklmnop"], LineTexts(text));
    }

    [Fact]
    public void WithoutWrappingOnlyExplicitBreaksEndLines()
    {
        // A width of 50 is far too small for the first line, so wrapping would have split it.
        var text = Label("one two three four five six seven\nend", 50);
        text.Wrap = false;
        Assert.Equal(["one two three four five six seven", "end"], LineTexts(text));
    }

    [Theory]
    [InlineData("one line", 1)]
    [InlineData("first\nsecond", 2)]
    [InlineData("a\nb\nc", 3)]
    [InlineData("trailing break\n", 2)]
    public void RenderedHeightIsTheLineCountTimesOnePointThreeEm(string content, int lines)
    {
        var text = Label(content);
        text.FontSize = 20;
        Assert.Equal(lines, text.Layout.Lines.Count);
        // At size 20 a line is 20 × 1.3 = 26 high; a trailing break opens an empty last line that
        // counts too, giving 52.
        Assert.Equal(lines * 26f, text.RenderedHeight, 3);
    }

    [Fact]
    public void WrappedLinesCountInTheRenderedHeightAndLineSpacingScalesIt()
    {
        var text = Label("aaa aaa aaa aaa aaa aaa", Measure("aaa aaa") + 1);
        Assert.Equal(["aaa aaa", "aaa aaa", "aaa aaa"], LineTexts(text));
        Assert.Equal(3 * 18 * 1.3f, text.RenderedHeight, 3);
        text.LineSpacing = 1.5f;
        // Spacing scales all three lines, the last included: 70.2 becomes 105.3.
        Assert.Equal(3 * 18 * 1.3f * 1.5f, text.RenderedHeight, 3);
    }

    [Fact]
    public void EmptyTextHasNoHeight()
    {
        var text = Label("");
        Assert.Equal(0f, text.RenderedHeight);
        text.Content = null!;
        // Null is stored as an empty string, so readers of Content get "" back.
        Assert.Equal("", text.Content);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 0f)]
    [InlineData(TextAnchor.UpperRight, 1f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0.5f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.MiddleRight, 1f, 0.5f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 1f)]
    [InlineData(TextAnchor.LowerCenter, 0.5f, 1f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void AlignmentShiftsEachLineAndTheBlock(TextAnchor alignment, float across, float down)
    {
        // The two factors are the share of free space placed before the text: across is applied to
        // each line by its own width, down to the block as a whole. For MiddleCenter the block is
        // 46.8 high, so the first line starts at (200 − 46.8) / 2 = 76.6 and the second at 100.
        var text = Label("short\nlonger line", 400, 200, alignment);
        var lines = text.Layout.Lines;
        var height = 2 * 18 * 1.3f;
        Assert.Equal((400 - Measure("short")) * across, text.Layout.Glyphs[lines[0].FirstGlyph].X, 2);
        Assert.Equal((400 - Measure("longer line")) * across, text.Layout.Glyphs[lines[1].FirstGlyph].X, 2);
        Assert.Equal((200 - height) * down, lines[0].Top, 2);
        Assert.Equal((200 - height) * down + 18 * 1.3f, lines[1].Top, 2);
    }

    [Fact]
    public void TextTallerThanItsRectangleOverflowsDownwards()
    {
        // Four lines need 93.6 units in a rectangle of 40; the height is reported in full and the
        // first line stays at the top.
        var text = Label("a\nb\nc\nd", 400, 40, TextAnchor.UpperLeft);
        Assert.Equal(4 * 18 * 1.3f, text.RenderedHeight, 3);
        Assert.Equal(0f, text.Layout.Lines[0].Top);
    }

    [Fact]
    public void TheLayoutFollowsChangesOfTextSizeAndWidthWithoutBeingAsked()
    {
        var text = Label("aaa aaa aaa", 1000);
        // The layout is read between the changes, so each change has to replace a result that was
        // already computed.
        Assert.Single(text.Layout.Lines);
        text.RectTransform.SizeDelta = new Vector2(Measure("aaa aaa") + 1, 200);
        Assert.Equal(2, text.Layout.Lines.Count);
        text.Content = "fox";
        Assert.Single(text.Layout.Lines);
        text.FontSize = 36;
        Assert.Equal(36 * 1.3f, text.RenderedHeight, 3);
        text.Font = Font.QuicksandBold;
        Assert.Same(Font.QuicksandBold, text.Layout.Glyphs[0].Font);
    }

    [Fact]
    public void ForceLayoutLaysOutAtOnce()
    {
        var text = Label("one");
        var layout = text.Layout;
        text.ForceLayout();
        // ForceLayout keeps the same layout object, so a reference taken earlier still matches the
        // text's current layout.
        Assert.Same(layout, text.Layout);
        Assert.Single(layout.Lines);
    }

    [Fact]
    public void KerningPullsPairsTogether()
    {
        var font = Font.LatoRegular;
        Assert.True(font.Kerning('A', 'V') < 0);
        var text = Label("AV", 1000);
        var glyphs = text.Layout.Glyphs;
        // The second glyph starts one advance after the first, drawn back by the negative kerning,
        // all scaled by the size of 18.
        Assert.Equal((font.Advance('A') + font.Kerning('A', 'V')) * 18, glyphs[1].X - glyphs[0].X, 3);
    }

    [Fact]
    public void TheBundledFacesLoadWithTheirOwnMetrics()
    {
        Font[] faces = [Font.LatoRegular, Font.LatoBold, Font.QuicksandMedium, Font.QuicksandBold];
        Assert.Equal(4, faces.Distinct().Count());
        Assert.All(faces, f => Assert.True(f.Ascent > 0.5f && f.Descent > 0.1f && f.HasGlyph('é')));
        Assert.Same(Font.LatoBold, Font.LatoRegular.Bold);
        // Asking Quicksand for the regular weight returns the medium face, the same instance and
        // not a copy.
        Assert.Same(Font.QuicksandMedium, Font.Get(FontFamily.Quicksand, FontWeight.Regular));
        Assert.True(Measure("Hello", Font.LatoBold) > Measure("Hello"));
    }

    [Fact]
    public void CharactersTheHeadingFaceLacksComeFromTheBodyFace()
    {
        var text = Label("Ok Русский");
        text.Font = Font.QuicksandBold;
        Assert.False(Font.QuicksandBold.HasGlyph('Р'));
        var glyphs = text.Layout.Glyphs;
        Assert.Same(Font.QuicksandBold, glyphs[0].Font);
        // Index 3 is the first Cyrillic letter, after "O", "k" and the space, which has a glyph
        // too. The substitute is the bold Lato face, matching the bold heading font, and its own
        // advance is used.
        Assert.Same(Font.LatoBold, glyphs[3].Font);
        Assert.Equal(Font.LatoBold.Advance('Р') * 18, glyphs[3].Advance, 3);
    }
}
