using System.Numerics;
using Engine.Ar;

namespace Engine.Tests.Ar;

public class RectangleViewTests
{
    private const int PictureWidth = 800, PictureHeight = 600;
    private static readonly CameraIntrinsics Camera = CameraIntrinsics.FromFieldOfView(640, 480, 64);

    /// <summary>The picture's corners seen from <paramref name="tilt"/>° off its normal, from compass direction <paramref name="azimuth"/>, turned by <paramref name="roll"/>.</summary>
    private static Vector2[] Seen(double tilt, double azimuth, double roll, double distance = 2.2, double offsetX = 0)
    {
        double Rad(double d) => d * Math.PI / 180;
        var r = Matrix4x4.CreateRotationZ((float)Rad(roll)) * Matrix4x4.CreateRotationX((float)Rad(tilt)) * Matrix4x4.CreateRotationZ((float)Rad(azimuth));
        var aspect = (float)PictureHeight / PictureWidth;
        Vector3[] corners = [new(-0.5f, -aspect / 2, 0), new(0.5f, -aspect / 2, 0), new(0.5f, aspect / 2, 0), new(-0.5f, aspect / 2, 0)];
        return corners.Select(c =>
        {
            var p = Vector3.Transform(c, r) + new Vector3((float)offsetX, 0, (float)distance);
            return new Vector2((float)(Camera.Fx * p.X / p.Z + Camera.Cx), (float)(Camera.Fy * p.Y / p.Z + Camera.Cy));
        }).ToArray();
    }

    public static TheoryData<double, double, double, double> Views => new()
    {
        // tilt, azimuth, roll, focal length the tracker assumes over the true one
        { 0, 0, 0, 1 },
        { 30, 25, 8, 1 },
        { 60, 140, -30, 1 },
        { 45, 300, 90, 0.75 },
        { 60, 300, 60, 0.6 },
        { 50, 120, 0, 1.6 },
        { 60, 20, 10, 0.75 },
        { 60, 200, 170, 1.25 },
        { 40, 90, 45, 1.25 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void ARectangleSeenFromAnyUsualViewIsPlausibleEvenWithTheFocalLengthWellOff(double tilt, double azimuth, double roll, double focal)
    {
        var assumed = Camera with { Fx = Camera.Fx * focal, Fy = Camera.Fy * focal };
        foreach (var offset in new[] { -0.6, 0, 0.6 })
            Assert.True(RectangleView.Plausible(Seen(tilt, azimuth, roll, offsetX: offset), PictureWidth, PictureHeight, assumed), $"offset {offset}");
    }

    public static TheoryData<float[], float[]> SmearedMisfits => new()
    {
        // corners a search fitted to part of a smeared view gave (x, y of each), and where the picture was
        // The upper corners some 90 px off, fitted to the picture's lower part.
        { [14, 243, 373, 9, 473, 301, 178, 492], [49, 266, 339, 99, 489, 295, 165, 511] },
        // Seen whole, one corner 77 px off: its axes 5° off a right angle, one 10 % longer than the other.
        { [171.6f, 142.6f, 485.7f, -62.6f, 615.3f, 190, 349.1f, 356.5f], [204.6f, 162, 466.9f, 14.2f, 628.5f, 183, 337.1f, 374.3f] },
        // Leaving the view, the corner outside it 24 px off: its axes 4.5° off a right angle.
        { [-98.4f, 337.4f, 204, 165, 335.6f, 382.9f, -39.3f, 593.2f], [-119.9f, 326.5f, 202.9f, 161.2f, 325.9f, 385.1f, -47.8f, 606.1f] },
    };

    [Theory]
    [MemberData(nameof(SmearedMisfits))]
    public void AQuadAPartialFitBentIsNotARectangleAnyCameraSees(float[] wrong, float[] right)
    {
        Assert.False(RectangleView.Plausible(Quad(wrong), PictureWidth, PictureHeight, Camera));
        Assert.True(RectangleView.Plausible(Quad(right), PictureWidth, PictureHeight, Camera));
    }

    private static Vector2[] Quad(float[] xy) => Enumerable.Range(0, 4).Select(i => new Vector2(xy[2 * i], xy[2 * i + 1])).ToArray();

    [Fact]
    public void APictureOfAnotherShapeDoesNotPassForThisOne()
    {
        // The picture seen straight on, but squeezed to a square.
        var seen = Seen(0, 0, 0);
        var square = seen.Select(c => new Vector2(c.X, (float)Camera.Cy + (c.Y - (float)Camera.Cy) * PictureWidth / PictureHeight)).ToArray();

        Assert.False(RectangleView.Plausible(square, PictureWidth, PictureHeight, Camera));
    }
}
