using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// Lays a label out: greedy word wrap at the width (a word longer than a line is broken between
/// characters), explicit breaks, kerning, then the nine-way alignment inside the rectangle. Text may
/// overflow the rectangle's height. Coordinates run from the rectangle's upper-left corner, y down.
/// </summary>
public sealed class TextLayout
{
    private readonly List<StyledChar> chars = new();
    private readonly List<LaidGlyph> glyphs = new();
    private readonly List<TextLine> lines = new();
    private readonly List<string> links = new();

    public IReadOnlyList<LaidGlyph> Glyphs => glyphs;

    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>Link ids in order of appearance; <see cref="LaidGlyph.Link"/> indexes them.</summary>
    public IReadOnlyList<string> Links => links;

    public TextStyle Style { get; private set; }

    /// <summary>Height of the laid-out lines.</summary>
    public float Height => lines.Count * Style.LineHeight;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    public void Build(string text, bool rich, TextStyle style, float width, float height)
    {
        Style = style;
        glyphs.Clear();
        lines.Clear();
        Width = 0;
        RichTextParser.Parse(text, rich, chars, links);
        if (chars.Count == 0) return;
        var i = 0;
        while (i <= chars.Count)
        {
            var (end, next) = FindLineEnd(i, width);
            AddLine(i, end);
            if (next > chars.Count) break;
            i = next;
        }
        Align(width, height);
    }

    /// <summary>The index in <see cref="Links"/> of the link under a point given from the rectangle's upper-left corner (y down), or −1.</summary>
    public int LinkIndexAt(Vector2 point)
    {
        var lineHeight = Style.LineHeight;
        foreach (var line in lines)
        {
            if (point.Y < line.Top || point.Y >= line.Top + lineHeight) continue;
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                var glyph = glyphs[g];
                if (glyph.Link >= 0 && point.X >= glyph.X && point.X < glyph.X + glyph.Advance) return glyph.Link;
            }
        }
        return -1;
    }

    private Font FaceOf(StyledChar c) => (c.Bold ? Style.Font.Bold : Style.Font).For(c.Codepoint);

    private float Kern(int index)
    {
        if (index == 0) return 0;
        var previous = chars[index - 1];
        var current = chars[index];
        var face = FaceOf(current);
        return ReferenceEquals(face, FaceOf(previous)) ? face.Kerning(previous.Codepoint, current.Codepoint) * Style.Size : 0;
    }

    /// <summary>Where the line starting at <paramref name="start"/> ends (exclusive) and where the next one starts.</summary>
    private (int End, int Next) FindLineEnd(int start, float width)
    {
        var pen = 0f;
        var lastSpace = -1;
        for (var j = start; j < chars.Count; j++)
        {
            var c = chars[j].Codepoint;
            if (c == '\n') return (j, j + 1);
            var advance = FaceOf(chars[j]).Advance(c) * Style.Size + (j > start ? Kern(j) : 0);
            // Spaces may hang past the edge; they are not counted in the line's width.
            if (Style.Wrap && j > start && c != ' ' && pen + advance > width + 0.01f)
                return lastSpace > start ? (lastSpace, lastSpace + 1) : (j, j);
            if (c == ' ') lastSpace = j;
            pen += advance;
        }
        return (chars.Count, chars.Count + 1);
    }

    private void AddLine(int start, int end)
    {
        var top = lines.Count * Style.LineHeight;
        var baseline = top + (Style.LineHeight - (Style.Font.Ascent + Style.Font.Descent) * Style.Size) / 2 + Style.Font.Ascent * Style.Size;
        var pen = 0f;
        var inkEnd = 0f;
        var first = glyphs.Count;
        for (var j = start; j < end; j++)
        {
            var c = chars[j];
            if (j > start) pen += Kern(j);
            var advance = FaceOf(c).Advance(c.Codepoint) * Style.Size;
            glyphs.Add(new LaidGlyph(c.Codepoint, FaceOf(c), pen, baseline, advance, lines.Count, c.Color, c.Link));
            pen += advance;
            if (c.Codepoint != ' ') inkEnd = pen;
        }
        lines.Add(new TextLine(top, inkEnd, first, glyphs.Count - first));
        Width = MathF.Max(Width, inkEnd);
    }

    private void Align(float width, float height)
    {
        var dx = Style.Alignment.Horizontal();
        var dy = (height - Height) * Style.Alignment.FromTop();
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var shift = (width - line.Width) * dx;
            lines[l] = line with { Top = line.Top + dy };
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                var glyph = glyphs[g];
                glyphs[g] = glyph with { X = glyph.X + shift, Baseline = glyph.Baseline + dy };
            }
        }
    }
}
