/*
 * Checks where MarkerModel.SpreadEdges puts edge points on drawn grey pictures: along the rim of a
 * blurred disc, with normals across it, and nowhere once corner points already occupy the picture
 * evenly.
 */
using System.Numerics;
using Engine.Ar;
using OpenCvSharp;

namespace Engine.Tests.Ar;

public class MarkerModelTests
{
    [Fact]
    public void EdgePointsOfAPlainDiscLieOnItsRimWithTheirNormalsAcrossIt()
    {
        using var picture = new Mat(600, 800, MatType.CV_8UC1, Scalar.All(90));
        var center = new Vector2(400, 300);
        const int radius = 200;
        Cv2.Circle(picture, new Point(center.X, center.Y), radius, Scalar.All(200), -1, LineTypes.AntiAlias);
        Cv2.GaussianBlur(picture, picture, new Size(0, 0), 3);

        var edges = MarkerModel.SpreadEdges(picture, [], 144);

        Assert.True(edges.Length >= 12, $"{edges.Length} edge points");
        foreach (var (at, normal) in edges)
        {
            var outward = new Vector2(at.X, at.Y) - center;
            Assert.InRange(outward.Length(), radius - 2, radius + 2);
            // The absolute value accepts a normal that points inward or outward; 0.98 allows about
            // 11 degrees off the radius.
            Assert.True(MathF.Abs(Vector2.Dot(Vector2.Normalize(outward), normal)) > 0.98f, $"normal {normal} at {at}");
        }
    }

    [Fact]
    public void CellsHeldByCornersGetNoEdgePoints()
    {
        using var picture = new Mat(600, 800, MatType.CV_8UC1, Scalar.All(90));
        Cv2.Rectangle(picture, new Rect(100, 100, 600, 400), Scalar.All(200), -1);
        Cv2.GaussianBlur(picture, picture, new Size(0, 0), 2);
        // One point in the middle of each 100-pixel square, 8 across and 6 down: i = 9 gives (150,
        // 150).
        var everywhere = Enumerable.Range(0, 8 * 6).Select(i => new Point2f((i % 8 + 0.5f) * 100, (i / 8 + 0.5f) * 100)).ToArray();

        // Proves that the rectangle has edges to offer, so the empty result below is owed to the
        // corners.
        Assert.NotEmpty(MarkerModel.SpreadEdges(picture, [], 144));
        Assert.Empty(MarkerModel.SpreadEdges(picture, everywhere, 144));
    }
}
