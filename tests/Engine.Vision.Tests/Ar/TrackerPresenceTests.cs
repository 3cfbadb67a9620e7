/*
 * Checks when the tracker reports a picture and when it must stay silent: leaving and returning,
 * two pictures at once, a late arrival, an empty desk and unreadable marker files. Some tests
 * judge a finished SyntheticRun, while the others register pictures with a MarkerTracker
 * themselves and feed it VirtualCamera frames one at a time. Results are looked up by registration
 * order or by the marker's Id, so pictures must be registered in the order the asserts expect. The
 * marker file tests also read the error lines gathered by the EngineTest base class.
 */
using Engine.Ar;
using Engine.Core;
using Engine.Testing;
using OpenCvSharp;
using TestSupport;

namespace Engine.Tests.Ar;

public class TrackerPresenceTests : EngineTest
{
    [Fact]
    public void APictureLeavingTheViewIsFoundWhileItShowsNeverWhenGoneAndAgainSoonAfterItReturns()
    {
        using var picture = MarkerPictures.Photo(800, 600, seed: 5);
        var run = SyntheticRun.Track([picture], t => PosePaths.At("leave", t), 90, "clutter");

        Assert.True(run.FoundShare() >= 0.9, $"found in {run.FoundShare():P0} of frames showing 60 %");
        // Guards the check below: without frames that lack the picture, zero false sightings would
        // prove nothing.
        Assert.True(run.FramesWithout() >= 10, "the path takes the picture fully out of view");
        Assert.Equal(0, run.FoundWithout());
        // Finds the frame of the return: the first in the second half of the run where the visible
        // share reaches 0.999 after being below it. With 90 frames only indexes from 46 on count,
        // so a crossing early in the path is not taken for the return. First throws if the path
        // never brings the picture back whole.
        var back = Enumerable.Range(1, run.Frames.Count - 1)
            .First(i => run.Frames[i].Truth[0].VisibleShare >= 0.999 && run.Frames[i - 1].Truth[0].VisibleShare < 0.999 && i > run.Frames.Count / 2);
        // One sighting in the frame of the return or the two after it is enough.
        Assert.Contains(Enumerable.Range(back, 3), i => run.Frames[i].Results[0].Visible);
        // Exactly one loss and two finds, the first sight and the return, also rule out flickering
        // between the states along the way.
        Assert.Single(run.Frames, f => f.Results[0].Change == TrackingChange.Lost);
        Assert.Equal(2, run.Frames.Count(f => f.Results[0].Change == TrackingChange.Found));
    }

    [Fact]
    public void TwoPicturesInViewAreTrackedAtOnceEachAsItself()
    {
        using var left = MarkerPictures.Cartoon(800, 600, seed: 11);
        using var right = MarkerPictures.Photo(800, 600, seed: 12);
        // The order matches the list of pictures given to Track, so index 0 is the left picture
        // and 1 the right one in the checks below.
        var placement = new[] { new VirtualMarker(left, CenterX: -0.6, Turn: 10), new VirtualMarker(right, CenterX: 0.6, Turn: -15) };
        var run = SyntheticRun.Track([left, right], t => VirtualCameraPose.Default with { Distance = 2.3, Tilt = 25 * t, Azimuth = 40 * t }, 40,
            "wood", placement: placement);

        // Each picture must meet the limits on its own, so a good result for one can't make up for
        // a poor one for the other.
        for (var marker = 0; marker < 2; marker++)
        {
            var errors = run.CornerErrors(marker);
            Assert.True(run.FoundShare(marker) >= 0.9, $"picture {marker} found in {run.FoundShare(marker):P0} of frames");
            Assert.True(SyntheticRun.Percentile(errors, 0.5) <= 2, $"picture {marker}: median corner error {SyntheticRun.Percentile(errors, 0.5):0.00} px");
            Assert.True(SyntheticRun.Percentile(errors, 0.95) <= 5, $"picture {marker}: 95th percentile corner error {SyntheticRun.Percentile(errors, 0.95):0.00} px");
        }
    }

    public static TheoryData<string, double, double, double, double> Arrivals => new()
    {
        // the second picture's kind, its place on the desk (marker widths), its width, the camera's tilt; the last two
        // cover only 5-7 % of the frame
        { "photo", 0.75, 0.35, 0.9, 0 },
        { "cartoon", 0.75, -0.45, 1.0, 0 },
        { "photo", -0.55, 0.4, 0.85, 20 },
        { "lowtexture", 0.7, 0.1, 1.0, 0 },
        { "cartoon", 0.55, 0.45, 0.85, 35 },
        { "photo", -0.55, 0.4, 0.68, 20 },
        { "cartoon", 0.55, 0.45, 0.68, 35 },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void ASecondPictureShowingUpWhileOneIsFollowedIsFoundWithinTwoFramesWhereverItShows(string kind, double x, double y, double width, double tilt)
    {
        // Picture 0 is followed from the start and picture 1 arrives later. Pictures 2 and 3 are
        // registered but never placed on the desk, so the tracker has more candidates to tell
        // apart. The seeds 70 to 73 differ, which matters when the arriving kind is "photo" and
        // picture 2 is a photo too.
        var pictures = new[] { "cartoon", kind, "photo", "pattern" }.Select((k, i) => MarkerPictures.Create(k, 800, 600, 70 + i)).ToList();
        using var desk = DeskTextures.Create("clutter", 1024, 5);
        var followed = new VirtualMarker(pictures[0], CenterX: -0.75, Width: 0.8, Turn: 5);
        // Two cameras share the desk texture and the followed picture and differ only in the
        // second picture. Switching from one to the other makes it appear between two frames.
        using var before = new VirtualCamera([followed], deskTexture: desk);
        using var after = new VirtualCamera([followed, new VirtualMarker(pictures[1], x, y, width, -20)], deskTexture: desk);
        // Late arrivals are collected rather than asserted at once, so the failure message names
        // each arrival frame that was missed.
        var late = new List<string>();
        // It shows up at every point of the tracker's round of searches.
        for (var arrival = 6; arrival < 9; arrival++)
        {
            // A new tracker for each arrival keeps a sighting in one round from helping the next.
            using var tracker = new MarkerTracker(before.Intrinsics);
            foreach (var (picture, i) in pictures.Select((p, i) => (p, i))) tracker.Register("picture" + i, picture);
            int? foundAt = null;
            // Runs up to and including two frames after the arrival, and stops at the first
            // sighting. For arrival 6 the second picture may be found in frame 6, 7 or 8.
            for (var frame = 0; frame <= arrival + 2 && foundAt == null; frame++)
            {
                var camera = frame < arrival ? before : after;
                // The target drifts by 0.01 a frame and depends on the frame number alone, so the
                // followed picture moves on smoothly across the change of camera: 0.05 in frame 5,
                // 0.06 in frame 6.
                camera.Pose = VirtualCameraPose.Default with { Distance = 2.6, Tilt = tilt, TargetX = 0.01 * frame, Azimuth = 15 };
                using var image = camera.ReadFrame()!;
                var results = tracker.Process(image);
                // Checked in each frame, the arrival included, because finding the second picture
                // must not cost the first.
                Assert.True(results[0].Visible, $"the followed picture is held in frame {frame}");
                if (frame < arrival) Assert.False(results[1].Visible, $"the second picture is not there yet in frame {frame}");
                else
                {
                    // Checks the scene rather than the tracker: a picture cut off by the frame's
                    // edge or too small would make a miss meaningless.
                    Assert.True(camera.LastTruth[1].VisibleShare > 0.99 && Cover(camera.LastTruth[1].Corners, camera) >= 0.05,
                        $"the second picture shows whole ({camera.LastTruth[1].VisibleShare:P0}) and large enough ({Cover(camera.LastTruth[1].Corners, camera):P0} of the frame)");
                    if (results[1].Visible) foundAt = frame;
                }
            }
            if (foundAt == null) late.Add($"showing up in frame {arrival}");
        }
        foreach (var picture in pictures) picture.Dispose();
        Assert.True(late.Count == 0, $"not found within two frames after {string.Join(", ", late)}");
    }

    /// <summary>
    /// The share of the frame inside the four corners, by the shoelace formula. Corners must run
    /// around the outline, and Math.Abs makes either direction work. Corners (0,0), (160,0),
    /// (160,96), (0,96) sum to 30720, half of which is 15360 pixels, or 0.05 of a 640 by 480 frame.
    /// </summary>
    private static double Cover(System.Numerics.Vector2[] c, VirtualCamera camera) =>
        Math.Abs(Enumerable.Range(0, 4).Sum(k => (double)c[k].X * c[(k + 1) % 4].Y - (double)c[(k + 1) % 4].X * c[k].Y) / 2) / (camera.Width * camera.Height);

    [Theory]
    [InlineData("wood")]
    [InlineData("cloth")]
    [InlineData("plain")]
    [InlineData("clutter")]
    public void ADeskWithoutAnyRegisteredPictureShowsNone(string desk)
    {
        var pictures = MarkerPictures.Kinds.Select((kind, i) => MarkerPictures.Create(kind, 800, 600, 20 + i)).ToList();
        using var deskTexture = DeskTextures.Create(desk, 1024, 3);
        using var camera = new VirtualCamera([], deskTexture: deskTexture);
        using var tracker = new MarkerTracker(camera.Intrinsics);
        foreach (var (picture, i) in pictures.Select((p, i) => (p, i))) tracker.Register("picture" + i, picture);

        // Adds up over all frames and pictures, so a single false sighting anywhere fails the
        // test.
        var sightings = 0;
        for (var i = 0; i < 40; i++)
        {
            // The sines have different periods, so the view wanders over the desk without soon
            // repeating: up to 2 from the centre on each axis, tilted 0 to 35 degrees, and turned
            // by 9 degrees a frame to 351 in the last.
            camera.Pose = VirtualCameraPose.Default with { TargetX = 2 * Math.Sin(i / 6.0), TargetY = 2 * Math.Cos(i / 8.0), Tilt = 35 * Math.Abs(Math.Sin(i / 5.0)), Azimuth = 9 * i };
            using var frame = camera.ReadFrame()!;
            // Tracked counts as well as Visible, so a picture that is followed without being shown
            // is also a false sighting.
            sightings += tracker.Process(frame).Count(r => r.Visible || r.Tracked);
        }
        foreach (var picture in pictures) picture.Dispose();
        Assert.Equal(0, sightings);
    }

    /// <summary>
    /// The cases hold functions instead of paths because the folder exists only once the test runs.
    /// Each function puts its file there, if it needs one, and returns the path to register.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Unreadable => new()
    {
        { "missing file", folder => Path.Combine(folder, "nowhere.png") },
        { "not a picture", folder => WriteFile(folder, "notes.png", "this is text, not a picture") },
        { "plain picture", folder => SavePicture(folder, "grey.png", new Mat(600, 800, MatType.CV_8UC3, new Scalar(128, 128, 128))) },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AMarkerThatCannotBeReadIsLoggedAndNeverFound(string what, Func<string, string> make)
    {
        var folder = Directory.CreateTempSubdirectory("puzzlear-ar-").FullName;
        try
        {
            var path = make(folder);
            using var good = MarkerPictures.Cartoon(800, 600, seed: 8);
            using var camera = new VirtualCamera([new VirtualMarker(good)]);
            using var tracker = new MarkerTracker(camera.Intrinsics);
            // Registering an unreadable marker must not throw: it still takes an Id, and the good
            // marker registered after it must work as usual.
            var bad = tracker.Register("broken", path);
            var fine = tracker.Register("fine", good);

            Assert.False(bad.Readable, what);
            // The log line has to name both the marker and its path, so that a user can tell which
            // file to look at.
            Assert.Contains(ErrorLines(), line => line.Contains("broken") && line.Contains(path));
            var badSightings = 0;
            var goodSightings = 0;
            for (var i = 0; i < 10; i++)
            {
                using var frame = camera.ReadFrame()!;
                var results = tracker.Process(frame);
                badSightings += results[bad.Id].Visible || results[bad.Id].Tracked ? 1 : 0;
                goodSightings += results[fine.Id].Visible ? 1 : 0;
            }
            Assert.Equal(0, badSightings);
            // The camera stands still, and the good picture must be seen in all ten frames, the
            // first included.
            Assert.Equal(10, goodSightings);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void AMarkerPathIsReadRelativeToTheAssetsFolder()
    {
        var folder = Directory.CreateTempSubdirectory("puzzlear-ar-").FullName;
        try
        {
            using var picture = MarkerPictures.Photo(800, 600, seed: 3);
            Directory.CreateDirectory(Path.Combine(folder, "markers"));
            picture.SaveImage(Path.Combine(folder, "markers", "puzzle.png"));
            using var camera = new VirtualCamera([new VirtualMarker(picture)]);
            using var tracker = new MarkerTracker(camera.Intrinsics);
            // The path is given relative to the folder passed as the last argument, with a forward
            // slash on every platform.
            var marker = tracker.Register("puzzle", "markers/puzzle.png", folder);

            using var frame = camera.ReadFrame()!;
            Assert.True(marker.Readable);
            Assert.True(tracker.Process(frame)[marker.Id].Visible);
            Assert.Empty(ErrorLines());
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static string WriteFile(string folder, string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static string SavePicture(string folder, string name, Mat picture)
    {
        var path = Path.Combine(folder, name);
        // Takes ownership of the picture and disposes it after saving, so a caller can pass a new
        // Mat inline.
        using (picture) picture.SaveImage(path);
        return path;
    }
}
