/*
 * Checks the descriptor index, which finds the nearest stored feature among several markers, for
 * accuracy and for how much it misses. One test queries it with a marker's own descriptors after
 * flipping a set number of bits. Another renders frames with known corners and compares its
 * matches with Nearest, an exhaustive search, counting only matches that pass the ratio tests and
 * are geometrically true. Descriptors are 32 bytes each, handled as four 64-bit words by Words and
 * Hamming. Models and pictures are disposable and released in finally blocks.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Ar;
using Engine.Testing;
using OpenCvSharp;
using TestSupport;

namespace Engine.Tests.Ar;

public class DescriptorIndexTests
{
    [Theory]
    [InlineData(0, 0.99)]
    [InlineData(8, 0.9)]
    [InlineData(20, 0.6)]
    public void AFeatureOfOneMarkerWithSomeBitsWrongIsFoundAsThatFeatureOfThatMarker(int wrongBits, double minShare)
    {
        // The closing ToList matters: without it the models would be built again at each
        // enumeration, and the ones disposed at the end would not be the ones used.
        var models = MarkerPictures.Kinds.Take(3).Select((kind, i) =>
        {
            using var picture = MarkerPictures.Create(kind, 800, 600, 40 + i);
            return MarkerModel.Build(picture, out _)!;
        }).ToList();
        try
        {
            // Both coordinates are divided by the width, so positions are in picture widths and an
            // 800 by 600 picture spans 1 by 0.75. SameSpot is measured in that unit, which is why
            // it is multiplied by 800 when comparing pixels below.
            var index = new DescriptorIndex(models.Select(m => (m.Descriptors, m.KeyPoints.Select(p => new Point2f(p.X / 800, p.Y / 800)).ToArray(), SelfSimilarity.None)).ToList());
            var target = models[1];
            target.Descriptors.GetArray(out byte[] bytes);
            var random = new Random(5);
            var rows = target.Descriptors.Rows;
            // Shuffling all 256 positions and taking the first few gives distinct bits, so exactly
            // wrongBits of them change; flipping one twice would undo it. Bit 77, for example, is
            // byte 9 with mask 1 << 5. The fixed seed repeats the same flips in each run.
            for (var row = 0; row < rows; row++)
            foreach (var bit in Enumerable.Range(0, 256).OrderBy(_ => random.Next()).Take(wrongBits))
                bytes[row * 32 + bit / 8] ^= (byte)(1 << (bit % 8));
            using var queries = new Mat(rows, 32, MatType.CV_8UC1);
            queries.SetArray(bytes);

            var matches = index.Match(queries, MarkerModel.SameSpot);

            Assert.Equal(models.Sum(m => m.Descriptors.Rows), index.Count);
            // The nearest may be the same spot seen in another simulated view: the same place on the picture.
            var right = matches.Count(m => m.Marker == 1 && m.Best <= wrongBits &&
                                           Distance(target.KeyPoints[m.Train], target.KeyPoints[m.Query]) <= MarkerModel.SameSpot * 800);
            // The share is taken of all queries, not of the returned matches, so a query the index
            // gives no answer for counts as a failure.
            Assert.True(right >= minShare * rows, $"{right} of {rows} found with {wrongBits} bits wrong");
            Assert.All(matches, m => Assert.True(m.Best <= m.Second && m.Best <= m.Other, $"nearest {m.Best}, rivals {m.Second} and {m.Other}"));
            if (wrongBits == 0)
            {
                // An exact copy shares every key with the query, so it is always met.
                Assert.Equal(rows, matches.Count);
                Assert.All(matches, m => Assert.Equal(0, m.Best));
            }
        }
        finally
        {
            foreach (var model in models) model.Dispose();
        }
    }

    [Fact]
    public void OnRenderedFramesTheIndexKeepsNearlyAllTrueMatchesThatComparingWithEveryFeatureFinds()
    {
        var pictures = MarkerPictures.Kinds.Take(3).Select((kind, i) => MarkerPictures.Create(kind, 800, 600, 70 + i)).ToList();
        var models = pictures.Select(p => MarkerModel.Build(p, out _)!).ToList();
        try
        {
            // The exhaustive search and the index get the same descriptors and positions, so a
            // difference between them comes from the lookup alone.
            var stored = models.Select(m => (Words(m.Descriptors), m.KeyPoints.Select(p => new Point2f(p.X / 800, p.Y / 800)).ToArray())).ToList();
            var index = new DescriptorIndex(models.Select((m, i) => (m.Descriptors, stored[i].Item2, SelfSimilarity.None)).ToList());
            using var desk = DeskTextures.Clutter(1024, 3);
            using var orb = FeatureSearch.CreateOrb(TrackerSettings.Default.FrameFeatures);
            var (found, kept) = (0, 0);
            // Picture shown, tilt and distance. One picture is in view at a time while the index
            // holds all three, so a match to another marker is always wrong.
            foreach (var (shown, tilt, distance) in new[] { (0, 0.0, 1.4), (1, 45.0, 1.6), (2, 60.0, 1.5), (0, 30.0, 2.6) })
            {
                using var camera = new VirtualCamera([new VirtualMarker(pictures[shown])], deskTexture: desk);
                camera.Pose = VirtualCameraPose.Default with { Tilt = tilt, Distance = distance, Roll = 40 * shown + tilt, Azimuth = 2 * tilt };
                using var frame = camera.ReadFrame()!;
                using var grey = frame.Image.CvtColor(ColorConversionCodes.BGR2GRAY);
                using var descriptors = new Mat();
                orb.DetectAndCompute(grey, null!, out var keyPoints, descriptors);
                // Maps picture pixels to frame pixels using the corners the virtual camera reports
                // for the frame just read.
                var truth = Homographies.FromCorners([new(0, 0), new(800, 0), new(800, 600), new(0, 600)], camera.LastTruth[0].Corners);
                // A match is true if it names the shown marker and its stored feature, carried
                // into the frame, lands within 5 pixels of the query's key point.
                bool True(int query, int marker, int train)
                {
                    var p = Homographies.Apply(truth, models[marker].KeyPoints[train].X, models[marker].KeyPoints[train].Y);
                    return marker == shown && Vector2.Distance(p, new Vector2(keyPoints[query].Pt.X, keyPoints[query].Pt.Y)) <= 5;
                }
                // Keeps only the query numbers: a query counts as kept even if the index chose a
                // different stored feature than the exhaustive search, provided that one is true
                // as well.
                var fromIndex = index.Match(descriptors, MarkerModel.SameSpot).Where(m => Passes(m.Best, m.Second, m.Other) && True(m.Query, m.Marker, m.Train))
                    .Select(m => m.Query).ToHashSet();
                var queries = Words(descriptors);
                for (var q = 0; q < keyPoints.Length; q++)
                {
                    // Query q occupies words 4q to 4q + 3.
                    var (marker, train, best, second, other) = Nearest(queries[(q * 4)..(q * 4 + 4)], stored);
                    // Only queries that the exhaustive search itself gets right are counted, so
                    // the index is not blamed for features nobody could match.
                    if (!Passes(best, second, other) || !True(q, marker, train)) continue;
                    found++;
                    if (fromIndex.Contains(q)) kept++;
                }
            }
            // Guards the ratio below, which would hold trivially if nothing were found.
            Assert.True(found > 300, $"only {found} true matches on the frames");
            // Keys of bits that split evenly but differ often between views keep under 88 %.
            Assert.True(kept >= 0.9 * found, $"the index keeps {kept} of {found} true matches");
        }
        finally
        {
            foreach (var model in models) model.Dispose();
            foreach (var picture in pictures) picture.Dispose();
        }
    }

    /// <summary>The ratio tests of the search: against the same picture elsewhere, and against other markers.</summary>
    private static bool Passes(int best, int second, int other) => best <= TrackerSettings.Default.MatchRatio * second && best <= 0.9 * other;

    /// <summary>The nearest stored feature by comparing with all, with its rivals as the index reports them.</summary>
    private static (int Marker, int Train, int Best, int Second, int Other) Nearest(ulong[] query, List<(ulong[] Words, Point2f[] Where)> stored)
    {
        // The nearest feature within each marker comes first, and the closest of those then
        // decides the marker. On equal distances the marker listed first wins.
        var best = stored.Select(s => Enumerable.Range(0, s.Where.Length).MinBy(i => Hamming(query, s.Words.AsSpan(i * 4, 4)))).ToArray();
        var distance = best.Select((b, m) => Hamming(query, stored[m].Words.AsSpan(b * 4, 4))).ToArray();
        var marker = Array.IndexOf(distance, distance.Min());
        var (words, where) = stored[marker];
        // Features close to the nearest one are left out, because the same spot stored from
        // another simulated view is no rival and would fail the ratio test. If none remains,
        // int.MaxValue stands for having no rival.
        var second = Enumerable.Range(0, where.Length).Where(i => Distance(where[i], where[best[marker]]) > MarkerModel.SameSpot)
            .Select(i => Hamming(query, words.AsSpan(i * 4, 4))).DefaultIfEmpty(int.MaxValue).Min();
        var other = distance.Where((_, m) => m != marker).DefaultIfEmpty(int.MaxValue).Min();
        return (marker, best[marker], distance[marker], second, other);
    }

    /// <summary>
    /// Packs each 32-byte row into four words. Byte order does not matter, since both sides of a
    /// comparison are packed alike.
    /// </summary>
    private static ulong[] Words(Mat descriptors)
    {
        descriptors.GetArray(out byte[] bytes);
        return MemoryMarshal.Cast<byte, ulong>(bytes).ToArray();
    }

    /// <summary>
    /// XOR leaves a 1 for each differing bit, so the result runs from 0 for equal descriptors to
    /// 256 for opposite ones.
    /// </summary>
    private static int Hamming(ReadOnlySpan<ulong> a, ReadOnlySpan<ulong> b) =>
        BitOperations.PopCount(a[0] ^ b[0]) + BitOperations.PopCount(a[1] ^ b[1]) + BitOperations.PopCount(a[2] ^ b[2]) + BitOperations.PopCount(a[3] ^ b[3]);

    [Fact]
    public void AnEmptyIndexFindsNothing()
    {
        using var picture = MarkerPictures.Photo(400, 300, 3);
        using var model = MarkerModel.Build(picture, out _)!;
        // With no markers there is nothing to compare with, and real queries must give an empty
        // result rather than an exception.
        var index = new DescriptorIndex([]);
        Assert.Empty(index.Match(model.Descriptors, MarkerModel.SameSpot));
    }

    /// <summary>
    /// The result is in the unit of its arguments: pixels for model key points, picture widths for
    /// the stored positions in Nearest.
    /// </summary>
    private static double Distance(Point2f a, Point2f b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
}
