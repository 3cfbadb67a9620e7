namespace Tools.Pack;

/// <summary>An RGBA picture being drawn, top row first, with the few shapes the illustrations need.</summary>
public sealed class Canvas(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = new byte[width * height * 4];

    public void Set(int x, int y, Rgb colour, float alpha = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        Pixels[i] = (byte)(Pixels[i] + (colour.R - Pixels[i]) * alpha);
        Pixels[i + 1] = (byte)(Pixels[i + 1] + (colour.G - Pixels[i + 1]) * alpha);
        Pixels[i + 2] = (byte)(Pixels[i + 2] + (colour.B - Pixels[i + 2]) * alpha);
        Pixels[i + 3] = 255;
    }

    public void FillRect(int x0, int y0, int x1, int y1, Rgb colour)
    {
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++) Set(x, y, colour);
    }

    /// <summary>A disc with a softly anti-aliased edge.</summary>
    public void FillCircle(float cx, float cy, float radius, Rgb colour, float alpha = 1f)
    {
        for (var y = (int)(cy - radius - 1); y <= cy + radius + 1; y++)
            for (var x = (int)(cx - radius - 1); x <= cx + radius + 1; x++)
            {
                var distance = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                var cover = Math.Clamp(radius - distance + 0.5f, 0f, 1f);
                if (cover > 0) Set(x, y, colour, cover * alpha);
            }
    }

    /// <summary>A filled triangle (a roof, a leaf, a mountain).</summary>
    public void FillTriangle(float ax, float ay, float bx, float by, float cx, float cy, Rgb colour)
    {
        var minX = (int)MathF.Min(ax, MathF.Min(bx, cx));
        var maxX = (int)MathF.Max(ax, MathF.Max(bx, cx));
        var minY = (int)MathF.Min(ay, MathF.Min(by, cy));
        var maxY = (int)MathF.Max(ay, MathF.Max(by, cy));
        for (var y = minY; y <= maxY; y++)
            for (var x = minX; x <= maxX; x++)
            {
                float Edge(float x0, float y0, float x1, float y1) => (x1 - x0) * (y + 0.5f - y0) - (y1 - y0) * (x + 0.5f - x0);
                var e0 = Edge(ax, ay, bx, by);
                var e1 = Edge(bx, by, cx, cy);
                var e2 = Edge(cx, cy, ax, ay);
                if ((e0 >= 0 && e1 >= 0 && e2 >= 0) || (e0 <= 0 && e1 <= 0 && e2 <= 0)) Set(x, y, colour);
            }
    }
}
