/*
 * Checks how rich text tags become styled glyphs and how a screen point is matched to a link. Rich
 * builds a label, Shown reads the visible characters back from its layout, and Over turns a glyph
 * index into a screen point to pass to LinkAt. Tests find a character in the shown string and use
 * its index as the glyph index, which holds only on a single line; GlyphIndex corrects it when
 * there are line breaks.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class RichTextTests : UiTest
{
    /// <summary>
    /// Used as a link id without quotes, so the tag parser must accept digits and hyphens in a bare
    /// value.
    /// </summary>
    private const string Guid = "3f2b8c1e-9a4d-4e7b-8f1a-2c6d9e0b7a51";

    private static Text Rich(string content, float width = 600)
    {
        var canvas = NewCanvas();
        var text = Box(canvas.Node, "label", 640, 400, width, 200).AddComponent<Text>();
        text.RichText = true;
        text.Content = content;
        return text;
    }

    /// <summary>The characters laid out, lines joined by "\n".</summary>
    private static string Shown(Text text)
    {
        var layout = text.Layout;
        return string.Join("\n", layout.Lines.Select(line => string.Concat(
            layout.Glyphs.Skip(line.FirstGlyph).Take(line.GlyphCount).Select(g => char.ConvertFromUtf32(g.Codepoint)))));
    }

    /// <summary>Index of a character among the laid-out glyphs of <paramref name="shown"/> (line breaks are not glyphs).</summary>
    private static int GlyphIndex(string shown, int charIndex) => charIndex - shown[..charIndex].Count(c => c == '\n');

    /// <summary>The screen point over the middle of glyph <paramref name="index"/>.</summary>
    private static Vector2 Over(Text text, int index)
    {
        // Glyph X runs from the rectangle's left edge and the baseline is measured down from its
        // top, hence YMax minus. Going 0.3 of the font size above the baseline lands in the body
        // of the letter. The world matrix then brings in tilt and scale, and the canvas converts
        // to screen units.
        var g = text.Layout.Glyphs[index];
        var rect = text.RectTransform.Rect;
        var local = new Vector3(rect.XMin + g.X + g.Advance / 2, rect.YMax - (g.Baseline - text.FontSize * 0.3f), 0);
        var world = Vector3.Transform(local, text.Node.WorldMatrix);
        return Canvas.Of(text.Node)!.CanvasToScreen(new Vector2(world.X, world.Y));
    }

    [Fact]
    public void TagsStyleTheTextAndAreNotShown()
    {
        var text = Rich("a <color=#FF0000>red</color> <b>bold</b><br>next");
        Assert.Equal("a red bold\nnext", Shown(text));
        var glyphs = text.Layout.Glyphs;
        // In "a red bold" index 2 is the r, 5 the space before the bold word and 6 the b. A null
        // colour means that no tag set one.
        Assert.Equal(Color.Hex("#FF0000"), glyphs[2].Color);
        Assert.Null(glyphs[0].Color);
        Assert.Same(Font.LatoBold, glyphs[6].Font);
        Assert.Same(Font.LatoRegular, glyphs[5].Font);
        Assert.Equal(2, text.Layout.Lines.Count);
    }

    [Theory]
    [InlineData("<i>x</i>", "<i>x</i>")]
    [InlineData("</b>plain", "</b>plain")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=nope>x", "<color=nope>x")]
    [InlineData("1 <2", "1 <2")]
    public void UnknownOrBrokenTagsStayAsText(string content, string shown)
    {
        // The cases are an unknown tag, a closing tag without an opening one, spaced signs, a bad
        // colour value and a tag that never ends; the text must come through unchanged.
        Assert.Equal(shown, Shown(Rich(content)));
    }

    [Fact]
    public void WithoutRichModeTagsAreShownAsTheyAre()
    {
        var text = Rich("<b>x</b>");
        text.RichText = false;
        Assert.Equal("<b>x</b>", Shown(text));
    }

    [Fact]
    public void TheLinkUnderAPointIsFoundAndNoneOutsideLinks()
    {
        var text = Rich($"Read the <link={Guid}>privacy policy</link> now, or <link=\"terms\">the terms</link>.");
        var shown = Shown(text);
        Assert.Equal("Read the privacy policy now, or the terms.", shown);
        // The shown text has no line break, so string positions serve directly as glyph indices
        // here.
        Assert.Equal(Guid, text.LinkAt(Over(text, shown.IndexOf("privacy"))));
        Assert.Equal(Guid, text.LinkAt(Over(text, shown.IndexOf(" policy")))); // the space inside the link
        Assert.Equal(Guid, text.LinkAt(Over(text, shown.IndexOf("policy") + 5)));
        Assert.Equal("terms", text.LinkAt(Over(text, shown.LastIndexOf("terms"))));
        Assert.Null(text.LinkAt(Over(text, shown.IndexOf("Read"))));
        Assert.Null(text.LinkAt(Over(text, shown.IndexOf(" privacy")))); // the space before the link
        Assert.Null(text.LinkAt(Over(text, shown.IndexOf(" now"))));
        // Screen y grows downwards, so adding 100 moves the point below the line of text.
        var below = Over(text, shown.IndexOf("privacy")) + new Vector2(0, 100);
        Assert.Null(text.LinkAt(below));
        // Links are numbered from 0 in the order of the text, and -1 stands for none. The quotes
        // round terms are not part of its id.
        Assert.Equal(1, text.LinkIndexAt(Over(text, shown.LastIndexOf("terms"))));
        Assert.Equal(-1, text.LinkIndexAt(below));
        Assert.Equal([Guid, "terms"], text.Layout.Links);
    }

    [Fact]
    public void LinksAreFoundOnWrappedLinesOfATiltedScaledLabel()
    {
        var text = Rich($"first line\n<link={Guid}>second</link> line");
        text.Node.LocalAngleZ = 12;
        text.Node.LocalScale = new Vector3(1.5f, 1.5f, 1);
        // This is twice the 1280 × 800 canvas, so screen and canvas units differ and a missing
        // conversion would miss the link.
        Screen.SetSize(2560, 1600);
        RunFrames(1);
        var shown = Shown(text);
        // The word second starts at character 11 but glyph 10, because the line break is no glyph.
        // Two further on is its c, glyph 12; the next check lands on the i of the last word,
        // outside the link.
        var screen = Over(text, GlyphIndex(shown, shown.IndexOf("second") + 2));
        Assert.Equal(Guid, text.LinkAt(screen));
        Assert.Null(text.LinkAt(Over(text, GlyphIndex(shown, shown.IndexOf(" line", shown.IndexOf("second"))) + 2)));
        Assert.Null(text.LinkAt(Over(text, 2)));
    }

    [Fact]
    public void ALocalizedWebLinkKeepsItsHashInTheIdAndIsDrawnBlue()
    {
        var text = Rich($"Visit <link=#{Guid}><color=#0000FF>www.example.org/help</color></link>.");
        var shown = Shown(text);
        Assert.Equal("Visit www.example.org/help.", shown);
        var at = shown.IndexOf("example");
        // The hash belongs to the id, and the colour tag nested inside the link must not end it.
        Assert.Equal("#" + Guid, text.LinkAt(Over(text, at)));
        Assert.Equal(new Color(0, 0, 1), text.Layout.Glyphs[at].Color);
        Assert.Null(text.LinkAt(Over(text, shown.Length - 1))); // the full stop after the link
    }
}
