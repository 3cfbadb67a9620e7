/*
 * Builds an index over the descriptors of three synthetic marker pictures and queries it with
 * damaged copies of the second marker's descriptors. A match counts as right if it names that
 * marker, is no further off than the number of flipped bits and lies at nearly the same spot of
 * the picture. The share of right matches has to reach a minimum that falls as more bits are
 * wrong. An index without markers must return no matches.
 */
using Engine.Ar;
using Engine.Ar.Synthetic;
using OpenCvSharp;
using TestSupport;

namespace Engine.Tests.Ar;

public class DescriptorIndexTests : EngineTest
{
    [Theory]
    [InlineData(0, 0.99)]
    [InlineData(8, 0.9)]
    [InlineData(20, 0.6)]
    public void AFeatureOfOneMarkerWithSomeBitsWrongIsFoundAsThatFeatureOfThatMarker(int wrongBits, double minShare)
    {
        var models = MarkerPictures.Kinds.Take(3).Select((kind, i) =>
        {
            using var picture = MarkerPictures.Create(kind, 800, 600, 40 + i);
            return MarkerModel.Build(picture, out _)!;
        }).ToList();
        try
        {
            // Both coordinates are divided by the width, so y ends at 0.75 and distances keep
            // their shape. SameSpot is thus a share of the width, which is why it is multiplied by
            // 800 below.
            var index = new DescriptorIndex(models.Select(m => (m.Descriptors, m.KeyPoints.Select(p => new Point2f(p.X / 800, p.Y / 800)).ToArray())).ToList());
            var target = models[1];
            target.Descriptors.GetArray(out byte[] bytes);
            var random = new Random(5);
            var rows = target.Descriptors.Rows;
            // Shuffling the 256 positions picks distinct bits, so none is flipped back. Bit 13,
            // for example, is in byte 1 of the row with mask 1 << 5.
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
            // Queries without a match count as misses, because the share is taken of the rows and
            // not of the matches.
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
    public void AnEmptyIndexFindsNothing()
    {
        using var picture = MarkerPictures.Photo(400, 300, 3);
        using var model = MarkerModel.Build(picture, out _)!;
        var index = new DescriptorIndex([]);
        Assert.Empty(index.Match(model.Descriptors, MarkerModel.SameSpot));
    }

    private static double Distance(Point2f a, Point2f b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
}
