/*
 * Renders a marker on a cluttered desk with a virtual camera and checks that the tracker finds it
 * from a standing start. Each view fixes the picture, tilt and distance, and the test turns the
 * camera through twelve rolls in steps of 30 degrees. Turns that fail are collected, so one
 * message names them all.
 */
using Engine.Ar;
using Engine.Ar.Synthetic;
using TestSupport;

namespace Engine.Tests.Ar;

public class TrackerSearchTests : EngineTest
{
    public static TheoryData<string, double, double> Views => new()
    {
        // picture kind, tilt, distance (the picture covers 10 % of the frame or more in all of them)
        { "photo", 0, 2.2 },
        { "photo", 30, 1.7 },
        { "photo", 45, 1.6 },
        { "cartoon", 0, 1.35 },
        { "cartoon", 45, 2.0 },
        { "cartoon", 55, 1.6 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void APictureComingIntoViewIsFoundWithinTwoFramesAtAnyTurn(string kind, double tilt, double distance)
    {
        using var picture = MarkerPictures.Create(kind, 800, 600, seed: 7);
        using var desk = DeskTextures.Clutter(1024, 2);
        using var camera = new VirtualCamera([new VirtualMarker(picture)], deskTexture: desk);
        using var tracker = new MarkerTracker(camera.Intrinsics);
        tracker.Register("puzzle", picture);

        var missed = new List<double>();
        for (var roll = 0; roll < 360; roll += 30)
        {
            // Without the reset, a pose found at the previous turn could help, and the search
            // would not be tested.
            tracker.Reset();
            camera.Pose = VirtualCameraPose.Default with { Tilt = tilt, Roll = roll, Azimuth = roll * 0.7, Distance = distance };
            using var first = camera.ReadFrame()!;
            using var second = camera.ReadFrame()!;
            // The second frame is processed only if the first did not show the marker.
            if (!tracker.Process(first)[0].Visible && !tracker.Process(second)[0].Visible) missed.Add(roll);
            Assert.True(camera.LastTruth[0].VisibleShare > 0.99, $"the whole picture is in view at turn {roll}");
        }
        Assert.True(missed.Count == 0, $"not found within two frames at turns {string.Join(", ", missed)}");
    }
}
