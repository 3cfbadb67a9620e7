using System.Numerics;
using Engine.Ar;
using Engine.Testing;
using Engine.Testing.Field;
using OpenCvSharp;

namespace Engine.Tests.Ar;

/// <summary>
/// A followed place of a repeating picture is kept without a check of its own only where the frame before tells it from
/// its repeats: on two frames of the field camera between which the picture moved by a repeat.
/// </summary>
public class RepeatHoldTests
{
    public static TheoryData<string, bool, double, double, double> Moves => new()
    {
        // picture; whether the picture slid across a still table (else the camera was jolted, table and all); the move in
        // repeats along the two shortest repeats; where the camera aims across the picture (picture widths from its middle:
        // at 0.3 its left end lies at the frame's edge, so a repeat on it would begin out of view)
        { "newbrick", false, 1, 0, 0.02 },
        { "newbrick", true, 1, 0, 0.02 },
        { "newbrick", true, 0, 1, 0.02 },
        { "tiles", false, 0, 1, 0.02 },
        { "tiles", true, 1, 1, 0.02 },
        { "newbrick", false, 1, 0, 0.3 },
        { "tiles", true, 1, 0, 0.3 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void OnlyThePlaceThatMovedWithThePictureIsHeld(string kind, bool slid, double alongFirst, double alongSecond, double aimX)
    {
        using var picture = RepeatingPictures.Create(kind, 800, 600, 1);
        using var model = MarkerModel.Build(picture, out _)!;
        var basis = model.Repeats.Basis;
        var move = basis[0] * (float)alongFirst + basis[1] * (float)alongSecond;
        using var table = DeskTextures.Create("wood", 1024, 1);
        // The camera aims a move further on; a slid picture's table is drawn as far on too, so that it stays put in view.
        var aim = move / picture.Width;
        using var tableAfter = new Mat();
        var tablePixels = table.Width / 6.0;
        using (var shift = Mat.FromArray(new double[,] { { 1, 0, slid ? aim.X * tablePixels : 0 }, { 0, 1, slid ? aim.Y * tablePixels : 0 } }))
            Cv2.WarpAffine(table, tableAfter, shift, table.Size(), InterpolationFlags.Linear, BorderTypes.Reflect);
        var pose = new FieldPose(aimX, -0.03, 0.6, 20, 25, 8);
        var (frameBefore, placeBefore) = Render(picture, table, pose, 0);
        var (frame, place) = Render(picture, tableAfter, pose with { TargetX = pose.TargetX + aim.X, TargetY = pose.TargetY + aim.Y }, 1);
        using (frameBefore)
        using (frame)
        {
            // Flow on the pattern may stay where the picture was: there the frame shows it a repeat off.
            var stayed = RepeatCheck.Shifted(place, move);
            var apart = Homographies.Corners(stayed, 800, 600).Zip(Homographies.Corners(placeBefore, 800, 600), (a, b) => (a - b).Length()).Max();
            Assert.True(apart < 1, $"the place that stayed is {apart:0.0} px from the place before");
            Assert.True(RepeatHold.Held(model, frame, frameBefore, place, placeBefore), "the place that moved with the picture is not held");
            Assert.False(RepeatHold.Held(model, frame, frameBefore, stayed, placeBefore));
        }
    }

    [Theory]
    [InlineData("newbrick", 0)]
    [InlineData("newbrick", 40)]
    [InlineData("tiles", 0)]
    [InlineData("tiles", 40)]
    public void APlaceTurnedOntoItselfIsNotHeldThoughTheOneThatMovedWithThePictureIs(string kind, double turn)
    {
        // The camera turns round the picture by a few degrees between the frames.
        using var picture = RepeatingPictures.Create(kind, 800, 600, 1);
        using var model = MarkerModel.Build(picture, out _)!;
        using var table = DeskTextures.Create("wood", 1024, 1);
        var pose = new FieldPose(0.02, -0.03, 0.6, 20, 25 + turn, 8);
        var (frameBefore, placeBefore) = Render(picture, table, pose, 0);
        var (frame, place) = Render(picture, table, pose with { Azimuth = pose.Azimuth + 4 }, 1);
        using (frameBefore)
        using (frame)
        {
            Assert.NotEmpty(model.Repeats.Turns);
            Assert.True(RepeatHold.Held(model, frame, frameBefore, place, placeBefore), "the place that moved with the picture is not held");
            foreach (var turned in model.Repeats.Turns.Select(t => Homographies.Multiply(place, t)))
                Assert.False(RepeatHold.Held(model, frame, frameBefore, turned, placeBefore));
        }
    }

    [Fact]
    public void APlaceIsNotHeldWhereTheFrameBeforeDoesNotShowThePicturesEnds()
    {
        // So close that both frames show only the middle of the wall.
        using var picture = RepeatingPictures.Create("newbrick", 800, 600, 1);
        using var model = MarkerModel.Build(picture, out _)!;
        using var table = DeskTextures.Create("wood", 1024, 1);
        var pose = new FieldPose(0, 0, 1.9, 10, 25, 8);
        var (frameBefore, placeBefore) = Render(picture, table, pose, 0);
        var (frame, place) = Render(picture, table, pose with { TargetX = 0.01 }, 1);
        using (frameBefore)
        using (frame)
            Assert.False(RepeatHold.Held(model, frame, frameBefore, place, placeBefore));
    }

    /// <summary>A grey frame of the field camera at <paramref name="pose"/>, kept for flow, and the picture's true place in it.</summary>
    private static (FlowFrame Frame, double[,] Place) Render(Mat picture, Mat table, FieldPose pose, long index)
    {
        using var camera = new FieldCamera(picture, table, 640, 480, seed: 1);
        var (image, truth) = camera.Render(_ => pose, _ => null, index / 30.0, index);
        using (image)
        using (var grey = new Mat())
        {
            Cv2.CvtColor(image, grey, ColorConversionCodes.BGR2GRAY);
            Vector2[] corners = [new(0, 0), new(picture.Width, 0), new(picture.Width, picture.Height), new(0, picture.Height)];
            return (new FlowFrame(grey, 1), Homographies.FromCorners(corners, truth.Corners));
        }
    }
}
