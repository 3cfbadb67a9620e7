using System.Numerics;
using System.Runtime.CompilerServices;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// Tells whether a followed place of a repeating picture lies on the same copy of the pattern as in the frame before,
/// without drawing the picture: the frame before, moved as the place moved since, must show this frame clearly better
/// than moved as any repeat of the place would have. Only what does not repeat tells those apart, the picture's ends: where
/// they do, a place told apart from its repeats in the frame before is told apart here too; where they do not (out of
/// view, covered, lit otherwise), the place is checked in full. Both frames are laid flat on one grid of the picture whose steps divide each
/// repeat into whole pixels, so that the frame before moved by a repeat is the same grid read a whole number of pixels on.
/// </summary>
internal static class RepeatHold
{
    /// <summary>The grid spans the picture's longer side in about this many pixels, and each repeat in at least <see cref="MinRepeatPixels"/>.</summary>
    private const double GridSide = 64;
    private const int MinRepeatPixels = 6;
    /// <summary>How well the frame before, moved as the place moved, must show this frame where the place alone puts the picture.</summary>
    private const double MinCorrelation = 0.6;
    /// <summary>As <see cref="MinCorrelation"/>, where there is no repeat's to compare with: where that one would put the picture is out of view.</summary>
    private const double AloneCorrelation = 0.8;
    /// <summary>The place's mismatch may be at most this share of that of any repeat.</summary>
    private const double MismatchShare = 0.5;
    /// <summary>Grid pixels either side of the picture's outline over which its edge is smeared: surely picture inside, surely not outside.</summary>
    private const double OutlineRim = 1;
    /// <summary>The coarsest level of the frames' pyramids compared.</summary>
    private const int MaxLevel = 4;
    /// <summary>
    /// A followed place is compared with a turn of the one before only where its corners moved against one another by at least
    /// this share of how far the turn moves them against one another.
    /// </summary>
    private const double TurnShare = 1.0 / 3;
    /// <summary>Fewer compared pixels than this tell nothing.</summary>
    private const int MinPixels = 40;

    /// <summary>The grid of each picture and where on it each comparison counts: the same in every frame.</summary>
    private static readonly ConditionalWeakTable<MarkerModel, Layout> Layouts = new();

    /// <summary>
    /// Whether <paramref name="place"/> (picture to full-frame pixels) lies on the copy of the pattern that
    /// <paramref name="placeBefore"/>, told apart from its repeats, lay on in <paramref name="frameBefore"/>.
    /// </summary>
    public static bool Held(MarkerModel model, FlowFrame frame, FlowFrame frameBefore, double[,] place, double[,] placeBefore)
    {
        var layout = Layouts.GetValue(model, m => new Layout(m));
        var toWork = Homographies.Scale(frame.WorkScale);
        var gridToNow = Homographies.Multiply(Homographies.Multiply(toWork, place), layout.GridToPicture);
        var before = Homographies.Multiply(toWork, placeBefore);
        // The frame before as the place moved, and as each turned place would have: B·T⁻¹ laid on the grid.
        var gridsToBefore = model.Repeats.Turns.Select(Homographies.Invert).Prepend(Homographies.Shift(0, 0))
            .Select(t => Homographies.Multiply(Homographies.Multiply(before, t), layout.GridToPicture)).ToArray();
        var size = layout.Size;
        var levelNow = LevelFor(frame, gridToNow, size);
        var levelBefore = LevelFor(frameBefore, gridsToBefore[0], size);
        var (now, nowShown) = levelNow.Flat(gridToNow, size);
        var (then, thenShown) = levelBefore.Flat(gridsToBefore[0], size);

        foreach (var (mineAt, theirsAt, shift) in layout.Strips)
        {
            // The place a repeat on shows at grid pixel g what the frame before showed at g − d. Each is judged where it alone
            // puts the picture: the frame before moved as the picture moved shows it there too, as the frame does, while the
            // table beside it may have moved otherwise (a picture slid across it), and where both put it the pattern is the
            // same. Nothing is known of what either frame did not show.
            var (mine, theirs) = (new MomentSums(), new MomentSums());
            foreach (var at in mineAt)
                if (nowShown[at] && thenShown[at]) mine.Add(then[at], now[at]);
            foreach (var at in theirsAt)
            {
                var on = at - shift;
                if (nowShown[at] && thenShown[on]) theirs.Add(then[on], now[at]);
            }
            if (!Decides(mine, theirs)) return false;
        }
        var reshaped = Reshaped(model, placeBefore, place);
        for (var t = 0; t < layout.TurnInside.Length; t++)
        {
            // A turned place lies its corners otherwise to one another than the place it turns, by about the picture's size. A
            // followed place comes onto a turn of the right one only where the picture turned or grew about as much between the
            // two frames, which no camera in a hand does: a place whose corners kept much nearer their shape than that is no turn.
            if (reshaped < TurnShare * Reshaped(model, placeBefore, Homographies.Multiply(placeBefore, model.Repeats.Turns[t]))) continue;
            // A turn lays the picture on itself only about: all of it counts.
            var (other, otherShown) = levelBefore.Flat(gridsToBefore[t + 1], size);
            var (mine, theirs) = (new MomentSums(), new MomentSums());
            foreach (var at in layout.Inside)
                if (nowShown[at] && thenShown[at]) mine.Add(then[at], now[at]);
            foreach (var at in layout.TurnInside[t])
                if (nowShown[at] && otherShown[at]) theirs.Add(other[at], now[at]);
            if (!Decides(mine, theirs)) return false;
        }
        return true;
    }

    /// <summary>
    /// A picture's grid, whose steps divide each repeat into whole pixels, and the grid pixels each comparison takes:
    /// for each repeat those where only the place puts the picture and those where only the place a repeat on does (with
    /// the repeat as a step in the grid's pixel order), and for the turns all of the picture and all of it turned.
    /// </summary>
    private sealed class Layout
    {
        public Layout(MarkerModel model)
        {
            var repeats = model.Repeats;
            var basis = repeats.Basis;
            var side = Math.Max(model.Width, model.Height);
            var (first, second) = basis.Count switch
            {
                0 => (new Vector2((float)(side / GridSide), 0), new Vector2(0, (float)(side / GridSide))),
                1 => (Step(basis[0], side), new Vector2(-Step(basis[0], side).Y, Step(basis[0], side).X)),
                _ => (Step(basis[0], side), Step(basis[1], side)),
            };
            double[,] gridToPicture = { { first.X, second.X, 0 }, { first.Y, second.Y, 0 }, { 0, 0, 1 } };
            var pictureToGrid = Homographies.Invert(gridToPicture);
            // Each repeat moves the grid a whole number of pixels; each turn lays the picture elsewhere on it.
            var shifts = repeats.Neighbours.Select(v => Homographies.Apply(pictureToGrid, v.X, v.Y)).Select(d => (X: (int)Math.Round(d.X), Y: (int)Math.Round(d.Y))).ToArray();
            var turned = repeats.Turns.Select(t => Homographies.Corners(Homographies.Multiply(pictureToGrid, t), model.Width, model.Height)).ToArray();
            var own = Homographies.Corners(pictureToGrid, model.Width, model.Height);
            var all = own.Concat(shifts.SelectMany(d => own.Select(c => c + new Vector2(d.X, d.Y)))).Concat(turned.SelectMany(q => q)).ToArray();
            var (left, top) = (Math.Floor(all.Min(c => c.X) - OutlineRim - 1), Math.Floor(all.Min(c => c.Y) - OutlineRim - 1));
            Size = new Size((int)Math.Ceiling(all.Max(c => c.X) + OutlineRim + 1 - left), (int)Math.Ceiling(all.Max(c => c.Y) + OutlineRim + 1 - top));
            GridToPicture = Homographies.Multiply(gridToPicture, Homographies.Shift(left, top));
            var toGrid = Homographies.Shift(-left, -top);
            var ownQuad = own.Select(c => Homographies.Apply(toGrid, c.X, c.Y)).ToArray();
            var (width, height) = (Size.Width, Size.Height);
            var (inside, outside) = (Covered(new Outline(ownQuad, -OutlineRim), width, height), Covered(new Outline(ownQuad, OutlineRim), width, height));
            Inside = Enumerable.Range(0, width * height).Where(at => inside[at]).ToArray();
            TurnInside = turned.Select(q => Covered(new Outline(q.Select(c => Homographies.Apply(toGrid, c.X, c.Y)).ToArray(), -OutlineRim), width, height))
                .Select(covered => Enumerable.Range(0, width * height).Where(at => covered[at]).ToArray()).ToArray();
            Strips = shifts.Select(d =>
            {
                var (mine, theirs) = (new List<int>(), new List<int>());
                for (var y = Math.Max(0, d.Y); y < Math.Min(height, height + d.Y); y++)
                for (var x = Math.Max(0, d.X); x < Math.Min(width, width + d.X); x++)
                {
                    var (at, on) = (y * width + x, (y - d.Y) * width + x - d.X);
                    if (inside[at] && !outside[on]) mine.Add(at);
                    else if (inside[on] && !outside[at]) theirs.Add(at);
                }
                return (mine.ToArray(), theirs.ToArray(), d.Y * width + d.X);
            }).ToArray();
        }

        public double[,] GridToPicture { get; }

        public Size Size { get; }

        /// <summary>Grid pixels surely inside the picture.</summary>
        public int[] Inside { get; }

        /// <summary>Grid pixels surely inside the picture turned by each turn.</summary>
        public int[][] TurnInside { get; }

        public (int[] Mine, int[] Theirs, int Shift)[] Strips { get; }

        private static bool[] Covered(Outline outline, int width, int height)
        {
            var covered = new bool[width * height];
            for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                covered[y * width + x] = outline.Covers(x, y);
            return covered;
        }
    }

    /// <summary>
    /// How much the corners of the picture moved against one another from <paramref name="from"/> to <paramref name="to"/>
    /// (frame pixels): the largest difference between two corners' moves, none for a move without a turn or change of size.
    /// </summary>
    private static double Reshaped(MarkerModel model, double[,] from, double[,] to)
    {
        var moves = Homographies.Corners(to, model.Width, model.Height).Zip(Homographies.Corners(from, model.Width, model.Height), (a, b) => a - b).ToArray();
        return moves.SelectMany(a => moves, (a, b) => (a - b).Length()).Max();
    }

    /// <summary>A grid step along <paramref name="repeat"/>: a whole fraction of it, about <see cref="GridSide"/> to the picture's <paramref name="side"/>.</summary>
    private static Vector2 Step(Vector2 repeat, double side) =>
        repeat / Math.Max(MinRepeatPixels, (int)Math.Round(repeat.Length() * GridSide / side));

    /// <summary>
    /// The level of <paramref name="frame"/>'s pyramid on which a grid pixel (<paramref name="gridToWork"/>, of
    /// <paramref name="size"/>) spans about a pixel, so that the pattern does not alias when laid on the grid.
    /// </summary>
    private static Level LevelFor(FlowFrame frame, double[,] gridToWork, Size size)
    {
        var perGrid = Homographies.ScaleAt(gridToWork, size.Width / 2.0, size.Height / 2.0);
        var level = Math.Clamp((int)Math.Floor(Math.Log2(perGrid)), 0, MaxLevel);
        var s = Math.Pow(0.5, level);
        // Halving maps pixel centres as x' = (x + ½)/2 − ½.
        return new Level(frame.Level(level), new[,] { { s, 0, 0.5 * s - 0.5 }, { 0, s, 0.5 * s - 0.5 }, { 0, 0, 1 } });
    }

    /// <summary>A level of a work frame's pyramid and the mapping of work pixels onto its pixels.</summary>
    private sealed record Level(Mat Image, double[,] FromWork)
    {
        /// <summary>The frame laid flat on the grid (<paramref name="gridToWork"/>, of <paramref name="size"/>), and which grid pixels it shows.</summary>
        public (byte[] Pixels, bool[] Shown) Flat(double[,] gridToWork, Size size)
        {
            var gridToSmall = Homographies.Multiply(FromWork, gridToWork);
            using var flat = new Mat();
            using (var h = Homographies.ToMat(gridToSmall, MatType.CV_64FC1))
                Cv2.WarpPerspective(Image, flat, h, size, InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Replicate);
            flat.GetArray(out byte[] pixels);
            var (right, bottom) = (Image.Width - 1.0, Image.Height - 1.0);
            bool Shows(double x, double y) => Homographies.Apply(gridToSmall, x, y) is var p && p.X >= 0 && p.Y >= 0 && p.X <= right && p.Y <= bottom;
            var shown = new bool[size.Width * size.Height];
            // The grid lies before the horizon, so all of it is shown when its corners are.
            if (Shows(0, 0) && Shows(size.Width - 1, 0) && Shows(size.Width - 1, size.Height - 1) && Shows(0, size.Height - 1))
            {
                Array.Fill(shown, true);
                return (pixels, shown);
            }
            // As Homographies.Apply, with the mapping's numbers and each row's share taken once.
            var (h00, h01, h02, h10, h11, h12, h20, h21, h22) = (gridToSmall[0, 0], gridToSmall[0, 1], gridToSmall[0, 2], gridToSmall[1, 0], gridToSmall[1, 1],
                gridToSmall[1, 2], gridToSmall[2, 0], gridToSmall[2, 1], gridToSmall[2, 2]);
            for (var y = 0; y < size.Height; y++)
            {
                var (uy, vy, wy) = (h01 * y, h11 * y, h21 * y);
                for (var x = 0; x < size.Width; x++)
                {
                    var w = h20 * x + wy + h22;
                    var (px, py) = ((float)((h00 * x + uy + h02) / w), (float)((h10 * x + vy + h12) / w));
                    shown[y * size.Width + x] = px >= 0 && py >= 0 && px <= right && py <= bottom;
                }
            }
            return (pixels, shown);
        }
    }

    /// <summary>A convex quad widened by a rim (narrowed, where it is negative), for telling which pixels it covers.</summary>
    private readonly struct Outline
    {
        /// <summary>Each side's line as a·x + b·y + c: pixels from the widened side, positive inside.</summary>
        private readonly double[] lines = new double[12];

        public Outline(Vector2[] quad, double rim)
        {
            var turn = Math.Sign((double)(quad[1].X - quad[0].X) * (quad[2].Y - quad[0].Y) - (double)(quad[1].Y - quad[0].Y) * (quad[2].X - quad[0].X));
            for (var i = 0; i < 4; i++)
            {
                var (from, to) = (quad[i], quad[(i + 1) % 4]);
                var (ex, ey) = ((double)to.X - from.X, (double)to.Y - from.Y);
                var length = Math.Max(1e-9, Math.Sqrt(ex * ex + ey * ey));
                var (a, b) = (-turn * ey / length, turn * ex / length);
                (lines[3 * i], lines[3 * i + 1], lines[3 * i + 2]) = (a, b, rim - a * from.X - b * from.Y);
            }
        }

        public bool Covers(double x, double y)
        {
            var l = lines;
            return l[0] * x + l[1] * y + l[2] >= 0 && l[3] * x + l[4] * y + l[5] >= 0 && l[6] * x + l[7] * y + l[8] >= 0 && l[9] * x + l[10] * y + l[11] >= 0;
        }
    }

    /// <summary>Whether the place's own motion shows the frame well where it alone puts the picture, and clearly better than a repeat's does where that alone puts it.</summary>
    private static bool Decides(MomentSums mine, MomentSums theirs)
    {
        if (mine.Count < MinPixels) return false;
        // Where the repeat alone would put the picture is out of view, the place is judged by its own strip alone.
        if (theirs.Count < MinPixels) return mine.Correlation >= AloneCorrelation;
        var (own, other) = (mine.Correlation, theirs.Correlation);
        return own >= MinCorrelation && 1 - own <= MismatchShare * (1 - other);
    }
}
