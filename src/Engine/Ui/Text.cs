using System.Numerics;
using Engine.Drawing;

namespace Engine.Ui;

/// <summary>
/// A text label laid out in its rectangle: wrapped to the width, aligned nine ways, free to overflow
/// downwards. In rich mode it reads colour, bold, link and break tags. Layout is cached and redone
/// only when the text, its style or the rectangle's size changes.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout layout = new();
    private readonly List<GlyphQuad> quads = new();
    private readonly List<AtlasGlyph> boxes = new();
    private string content = "";
    private bool layoutValid;
    private string laidContent = "";
    private bool laidRich;
    private TextStyle laidStyle;
    private Vector2 laidSize;
    private int layoutVersion;
    private int quadsVersion = -1, quadsPixelSize, quadsGeneration;

    public Text() => Color = Color.Black;

    /// <summary>The label's text (named so because a member cannot share its class's name).</summary>
    public string Content
    {
        get => content;
        set => content = value ?? "";
    }

    public Font Font { get; set; } = Font.LatoRegular;

    /// <summary>Em size in canvas units.</summary>
    public float FontSize { get; set; } = 18f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Multiplies the line height of 1.3 em.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Reads &lt;color&gt;, &lt;b&gt;, &lt;link&gt; and &lt;br&gt; tags instead of showing them.</summary>
    public bool RichText { get; set; }

    /// <summary>Wraps lines at the rectangle's width; off, lines only break at explicit breaks.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>The current layout, brought up to date first.</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return layout;
        }
    }

    /// <summary>Height of the text as laid out now.</summary>
    public float RenderedHeight => Layout.Height;

    /// <summary>Width of the widest laid-out line.</summary>
    public float RenderedWidth => Layout.Width;

    /// <summary>Lays the text out again at once, whatever the cache says.</summary>
    public void ForceLayout()
    {
        layoutValid = false;
        EnsureLayout();
    }

    /// <summary>The id of the link under a screen point (pixels, y down), or null.</summary>
    public string? LinkAt(Vector2 screenPoint) => LinkIndexAt(screenPoint) is var index and >= 0 ? Layout.Links[index] : null;

    /// <summary>The index in <see cref="TextLayout.Links"/> of the link under a screen point (pixels, y down), or −1.</summary>
    public int LinkIndexAt(Vector2 screenPoint)
    {
        var canvas = Canvas.Of(Node);
        if (canvas == null) return -1;
        var map = ScreenMapping.FromWorld(Node.WorldMatrix, canvas.ScaleFactor, Screen.Height);
        if (!map.TryUnmap(screenPoint, out var local)) return -1;
        var rect = RectTransform.Rect;
        return Layout.LinkIndexAt(new Vector2(local.X - rect.XMin, rect.YMax - local.Y));
    }

    private void EnsureLayout()
    {
        var style = new TextStyle(Font, FontSize, LineSpacing, Alignment, Wrap);
        var size = RectTransform.Size;
        if (layoutValid && string.Equals(laidContent, content, StringComparison.Ordinal) && laidRich == RichText && laidStyle == style && laidSize == size)
            return;
        layout.Build(content, RichText, style, size.X, size.Y);
        laidContent = content;
        laidRich = RichText;
        laidStyle = style;
        laidSize = size;
        layoutValid = true;
        layoutVersion++;
    }

    public override void Paint(DrawList list, in UiFrame frame)
    {
        var color = DrawColor;
        if (color.A <= 0f) return;
        EnsureLayout();
        var pixelSize = Math.Clamp((int)MathF.Round(FontSize * frame.ScaleFactor), 1, 256);
        if (quadsVersion != layoutVersion || quadsPixelSize != pixelSize || quadsGeneration != FontAtlas.Generation)
            BuildQuads(pixelSize);
        var left = frame.Rect.XMin;
        var top = frame.Rect.YMax;
        var map = frame.Map;
        // Unrotated text lands on whole pixels, so glyphs rasterized at screen size stay sharp.
        var upright = map.AxisX.Y == 0f && map.AxisY.X == 0f;
        foreach (var q in quads)
        {
            var tint = q.Color is { } own ? Tint.Apply(own.WithAlpha(own.A * Color.A)) : color;
            var topLeft = map.Map(left + q.Left, top - q.Top);
            var bottomRight = map.Map(left + q.Right, top - q.Bottom);
            if (upright)
            {
                var snap = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)) - topLeft;
                topLeft += snap;
                bottomRight += snap;
                list.Add(q.Texture, topLeft, new Vector2(bottomRight.X, topLeft.Y), bottomRight, new Vector2(topLeft.X, bottomRight.Y),
                    q.UvTopLeft, q.UvBottomRight, tint, Shading);
                continue;
            }
            list.Add(q.Texture, topLeft, map.Map(left + q.Right, top - q.Top), bottomRight, map.Map(left + q.Left, top - q.Bottom),
                q.UvTopLeft, q.UvBottomRight, tint, Shading);
        }
    }

    /// <summary>Glyph boxes for the atlas of the current pixel size (rasterizing new characters).</summary>
    private void BuildQuads(int pixelSize)
    {
        quads.Clear();
        boxes.Clear();
        var k = FontSize / pixelSize;
        FontAtlas? atlas = null;
        foreach (var g in layout.Glyphs)
        {
            if (g.Codepoint == ' ' || g.Codepoint == '\n') continue;
            if (atlas == null || !ReferenceEquals(atlas.Font, g.Font)) atlas = FontAtlas.For(g.Font, pixelSize);
            var a = atlas.Glyph(g.Codepoint);
            if (a.Width == 0) continue;
            var x0 = g.X + a.OffsetX * k;
            var y0 = g.Baseline + a.OffsetY * k;
            quads.Add(new GlyphQuad(atlas.Texture, x0, y0, x0 + a.Width * k, y0 + a.Height * k, default, default, g.Color));
            boxes.Add(a);
        }
        // Texture coordinates only once every new glyph is packed: packing may have grown an atlas.
        for (var i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            var a = boxes[i];
            float w = q.Texture.Width, h = q.Texture.Height;
            quads[i] = q with { UvTopLeft = new Vector2(a.X / w, a.Y / h), UvBottomRight = new Vector2((a.X + a.Width) / w, (a.Y + a.Height) / h) };
        }
        quadsVersion = layoutVersion;
        quadsPixelSize = pixelSize;
        quadsGeneration = FontAtlas.Generation;
    }
}
