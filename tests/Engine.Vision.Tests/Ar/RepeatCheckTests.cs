using System.Numerics;
using Engine.Ar;
using Engine.Testing;
using Engine.Testing.Field;
using OpenCvSharp;

namespace Engine.Tests.Ar;

/// <summary>A place of a repeating picture is told from its repeats by where the picture ends, on single frames of the field camera.</summary>
public class RepeatCheckTests
{
    private sealed class View : IDisposable
    {
        public View(string kind, FieldPose pose, int seed = 1)
        {
            using var picture = RepeatingPictures.Create(kind, 800, 600, seed);
            Model = MarkerModel.Build(picture, out _)!;
            using var table = DeskTextures.Create("wood", 1024, seed);
            using var camera = new FieldCamera(picture, table, 640, 480, seed: seed);
            var (frame, truth) = camera.Render(_ => pose, _ => null, 0, 0);
            using (frame)
            {
                Cv2.CvtColor(frame, Grey, ColorConversionCodes.BGR2GRAY);
            }
            Vector2[] corners = [new(0, 0), new(800, 0), new(800, 600), new(0, 600)];
            Truth = Homographies.FromCorners(corners, truth.Corners);
        }

        public MarkerModel Model { get; }

        public Mat Grey { get; } = new();

        public double[,] Truth { get; }

        public double[,]? Settle(double[,] place) => RepeatCheck.Settle(Model, Grey, 1, place, default);

        /// <summary>How far the corners of <paramref name="place"/> are from the truth, at the farthest.</summary>
        public double Off(double[,] place) =>
            Homographies.Corners(place, 800, 600).Zip(Homographies.Corners(Truth, 800, 600), (a, b) => (a - b).Length()).Max();

        public void Dispose()
        {
            Model.Dispose();
            Grey.Dispose();
        }
    }

    public static TheoryData<string, double, double> WholeViews => new()
    {
        // picture, tilt and azimuth of the view
        { "brick", 20, 25 },
        { "newbrick", 45, 120 },
        { "tiles", 20, 25 },
        { "tiles", 55, 300 },
    };

    [Theory]
    [MemberData(nameof(WholeViews))]
    public void TheRightPlaceIsKeptAndOneOrTwoRepeatsOffOrTurnedIsMovedBackToIt(string kind, double tilt, double azimuth)
    {
        using var view = new View(kind, new FieldPose(0.02, -0.03, 0.55, tilt, azimuth, 8));

        Assert.Same(view.Truth, view.Settle(view.Truth));
        var repeats = view.Model.Repeats;
        // Walls and floors look the same upside down too.
        Assert.NotEmpty(repeats.Turns);
        var moves = repeats.Neighbours.Concat(repeats.Neighbours.Select(s => 2 * s)).Select(s => Homographies.Shift(s.X, s.Y)).Concat(repeats.Turns);
        foreach (var move in moves)
        {
            var settled = view.Settle(Homographies.Multiply(view.Truth, move));
            Assert.True(settled != null && view.Off(settled) < 3,
                $"{move[0, 0]:0} {move[0, 1]:0} {move[0, 2]:0.0} / {move[1, 0]:0} {move[1, 1]:0} {move[1, 2]:0.0}: {(settled == null ? "not told apart" : $"{view.Off(settled):0.0} px off")}");
        }
    }

    [Fact]
    public void AViewWithNoEndOfThePatternInItIsToldApartFromNothing()
    {
        // So close that the frame shows only the middle of the wall: every place a repeat away looks the same.
        using var view = new View("newbrick", new FieldPose(0, 0, 1.9, 10, 25, 8));

        Assert.Null(view.Settle(view.Truth));
        Assert.Null(view.Settle(RepeatCheck.Shifted(view.Truth, view.Model.Repeats.Neighbours[0])));
    }

    [Fact]
    public void APictureThatDoesNotRepeatHasNoRepeats()
    {
        using var picture = MarkerPictures.Photo(800, 600, 2);
        using var model = MarkerModel.Build(picture, out _)!;

        Assert.False(model.Repeats.Repeats);
        Assert.Empty(model.Repeats.Neighbours);
    }
}
