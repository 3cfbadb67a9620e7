/*
 * A software rasteriser over one RGBA byte array. Most shapes walk their bounding box, work out
 * how much of each pixel they cover and pass that share as alpha to Set, which clips to the
 * picture and blends. Polygons are filled row by row instead, and StrokePolygon is built on Line.
 * Nothing is kept but the pixels, so the order of calls is the stacking order, and a background
 * has to be painted first.
 */
using System.Numerics;

namespace Tools.Pack;

/// <summary>An RGBA picture being drawn, top row first, with the shapes the illustrations need.</summary>
public sealed class Canvas(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>
    /// Four bytes per pixel in the order R, G, B, A, row after row. They start at zero, so
    /// untouched pixels stay fully transparent.
    /// </summary>
    public byte[] Pixels { get; } = new byte[width * height * 4];

    public void Set(int x, int y, Rgb colour, float alpha = 1f)
    {
        // The unsigned cast tests both bounds at once, as a negative number becomes a huge one.
        // Shapes rely on this to run over the edges.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        // Moves the old value towards the new by alpha, which must lie in 0 to 1: from 100 to 200
        // at 0.25 gives 125.
        Pixels[i] = (byte)(Pixels[i] + (colour.R - Pixels[i]) * alpha);
        Pixels[i + 1] = (byte)(Pixels[i + 1] + (colour.G - Pixels[i + 1]) * alpha);
        Pixels[i + 2] = (byte)(Pixels[i + 2] + (colour.B - Pixels[i + 2]) * alpha);
        // The pixel becomes opaque even at a small alpha, so a soft edge on an untouched pixel is
        // mixed with black.
        Pixels[i + 3] = 255;
    }

    public void FillRect(int x0, int y0, int x1, int y1, Rgb colour, float alpha = 1f)
    {
        // The right and bottom limits are exclusive, so rectangles sharing an edge do not overlap.
        // Limits in reverse order draw nothing.
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++) Set(x, y, colour, alpha);
    }

    /// <summary>A disc with a softly anti-aliased edge.</summary>
    public void FillCircle(float cx, float cy, float radius, Rgb colour, float alpha = 1f)
    {
        for (var y = (int)(cy - radius - 1); y <= cy + radius + 1; y++)
            for (var x = (int)(cx - radius - 1); x <= cx + radius + 1; x++)
            {
                var distance = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                // Cover falls from 1 to 0 over one pixel around the rim: with radius 5 it is 1 at
                // distance 4.5, 0.5 at 5 and 0 at 5.5.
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
                // The sign tells on which side of the edge the pixel's centre lies.
                float Edge(float x0, float y0, float x1, float y1) => (x1 - x0) * (y + 0.5f - y0) - (y1 - y0) * (x + 0.5f - x0);
                var e0 = Edge(ax, ay, bx, by);
                var e1 = Edge(bx, by, cx, cy);
                var e2 = Edge(cx, cy, ax, ay);
                // A centre is inside when it is on the same side of all three edges. Accepting
                // both signs lets corners come in either turning order; the edge is hard, with no
                // partial cover.
                if ((e0 >= 0 && e1 >= 0 && e2 >= 0) || (e0 <= 0 && e1 <= 0 && e2 <= 0)) Set(x, y, colour);
            }
    }

    /// <summary>An upright ellipse with a softly anti-aliased edge.</summary>
    public void FillEllipse(float cx, float cy, float rx, float ry, Rgb colour, float alpha = 1f)
    {
        var inner = MathF.Min(rx, ry);
        for (var y = (int)(cy - ry - 1); y <= cy + ry + 1; y++)
            for (var x = (int)(cx - rx - 1); x <= cx + rx + 1; x++)
            {
                // Both radii must be above zero, as they divide here.
                float dx = (x - cx) / rx, dy = (y - cy) / ry;
                // Scaling by the smaller radius brings the relative distance back to pixels. The
                // soft edge is one pixel wide along the short axis and wider along the long one:
                // with radii 40 and 10 it takes 4 pixels.
                var cover = Math.Clamp((1 - MathF.Sqrt(dx * dx + dy * dy)) * inner + 0.5f, 0f, 1f);
                if (cover > 0) Set(x, y, colour, cover * alpha);
            }
    }

    /// <summary>A straight stroke with round ends (stems, legs, outlines, rays).</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Rgb colour, float alpha = 1f)
    {
        var half = width / 2;
        var a = new Vector2(x0, y0);
        var ab = new Vector2(x1, y1) - a;
        // The floor avoids dividing by zero when both ends coincide; the stroke is then a round
        // dot.
        var length = MathF.Max(1e-6f, ab.LengthSquared());
        for (var y = (int)(MathF.Min(y0, y1) - half - 1); y <= MathF.Max(y0, y1) + half + 1; y++)
            for (var x = (int)(MathF.Min(x0, x1) - half - 1); x <= MathF.Max(x0, x1) + half + 1; x++)
            {
                var p = new Vector2(x, y) - a;
                // The share of the way along the stroke to its nearest point; clamping to the ends
                // is what makes them round.
                var t = Math.Clamp(Vector2.Dot(p, ab) / length, 0f, 1f);
                var cover = Math.Clamp(half - (p - ab * t).Length() + 0.5f, 0f, 1f);
                if (cover > 0) Set(x, y, colour, cover * alpha);
            }
    }

    /// <summary>Any simple polygon, filled by the even-odd rule at pixel centres.</summary>
    public void FillPolygon(IReadOnlyList<Vector2> points, Rgb colour, float alpha = 1f)
    {
        // Needs at least one point, since Min and Max throw on an empty list.
        var minY = (int)points.Min(p => p.Y);
        var maxY = (int)points.Max(p => p.Y);
        var crossings = new List<float>();
        for (var y = Math.Max(0, minY); y <= Math.Min(Height - 1, maxY); y++)
        {
            var sy = y + 0.5f;
            crossings.Clear();
            for (var i = 0; i < points.Count; i++)
            {
                Vector2 a = points[i], b = points[(i + 1) % points.Count];
                // Counting an end on the scan line as above it makes a shared corner count once
                // for edges passing through. Level edges fail the test, so the division is never
                // by zero.
                if ((a.Y <= sy) != (b.Y <= sy)) crossings.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            crossings.Sort();
            // Sorted crossings pair up as entry and exit. Rounding picks the pixels whose centres
            // lie between them: 3.4 to 7.6 fills 3 to 7.
            for (var i = 0; i + 1 < crossings.Count; i += 2)
                for (var x = (int)MathF.Round(crossings[i]); x < (int)MathF.Round(crossings[i + 1]); x++) Set(x, y, colour, alpha);
        }
    }

    /// <summary>The outline of a polygon as strokes.</summary>
    public void StrokePolygon(IReadOnlyList<Vector2> points, float width, Rgb colour)
    {
        for (var i = 0; i < points.Count; i++)
        {
            // The remainder joins the last point back to the first, closing the outline.
            Vector2 a = points[i], b = points[(i + 1) % points.Count];
            Line(a.X, a.Y, b.X, b.Y, width, colour);
        }
    }

    /// <summary>A rectangle with rounded corners.</summary>
    public void FillRoundRect(float x0, float y0, float x1, float y1, float radius, Rgb colour, float alpha = 1f)
    {
        for (var y = (int)y0; y < y1; y++)
            for (var x = (int)x0; x < x1; x++)
            {
                // How far the pixel's centre lies beyond the inner rectangle, which is the outline
                // shrunk by the radius; zero inside it. Only where both distances are positive, in
                // the corners, does the edge curve.
                var dx = MathF.Max(0, MathF.Max(x0 + radius - x - 0.5f, x + 0.5f - (x1 - radius)));
                var dy = MathF.Max(0, MathF.Max(y0 + radius - y - 0.5f, y + 0.5f - (y1 - radius)));
                var cover = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                if (cover > 0) Set(x, y, colour, cover * alpha);
            }
    }

    /// <summary>A copy of the pixels, for drawing the same background under many frames.</summary>
    public Canvas Copy()
    {
        // The copy has its own array, so drawing on it leaves this picture unchanged.
        var copy = new Canvas(Width, Height);
        Pixels.CopyTo(copy.Pixels, 0);
        return copy;
    }
}
