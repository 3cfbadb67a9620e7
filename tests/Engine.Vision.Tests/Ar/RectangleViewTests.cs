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

    [Fact]
    public void AQuadStretchedAtOneEndIsNotARectangleAnyCameraSees()
    {
        // A search fitted to the picture's lower part in a smeared view put its upper corners here, some 90 px off.
        Vector2[] wrong = [new(14, 243), new(373, 9), new(473, 301), new(178, 492)];
        Vector2[] right = [new(49, 266), new(339, 99), new(489, 295), new(165, 511)];

        Assert.False(RectangleView.Plausible(wrong, PictureWidth, PictureHeight, Camera));
        Assert.True(RectangleView.Plausible(right, PictureWidth, PictureHeight, Camera));
    }

    [Fact]
    public void APictureOfAnotherShapeDoesNotPassForThisOne()
    {
        // The picture seen straight on, but squeezed to a square.
        var seen = Seen(0, 0, 0);
        var square = seen.Select(c => new Vector2(c.X, (float)Camera.Cy + (c.Y - (float)Camera.Cy) * PictureWidth / PictureHeight)).ToArray();

        Assert.False(RectangleView.Plausible(square, PictureWidth, PictureHeight, Camera));
    }
}
