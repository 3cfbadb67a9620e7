/*
 * Checks how quickly the tracker finds a picture it is not yet following, and how the frame is
 * split into search bands. The two view tests register their pictures once, then reset the tracker
 * before each direction and give it at most two frames of a still camera. The steep test also
 * measures the corners at first sight, at a distance that DistanceCovering picks to give the
 * wanted picture size. The band test needs no camera and checks the geometry of FeatureSearch.Band
 * alone.
 */
using Engine.Ar;
using Engine.Testing;
using TestSupport;

namespace Engine.Tests.Ar;

public class TrackerSearchTests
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

        // Misses are collected over all twelve turns, so a failure lists each bad angle and not
        // just the first.
        var missed = new List<double>();
        for (var roll = 0; roll < 360; roll += 30)
        {
            // Makes each turn start from a search; otherwise the tracker could carry on from the
            // picture it found at the turn before.
            tracker.Reset();
            camera.Pose = VirtualCameraPose.Default with { Tilt = tilt, Roll = roll, Azimuth = roll * 0.7, Distance = distance };
            using var first = camera.ReadFrame()!;
            using var second = camera.ReadFrame()!;
            // The second frame is processed only if the first gave no sighting, because && stops
            // at the first false operand.
            if (!tracker.Process(first)[0].Visible && !tracker.Process(second)[0].Visible) missed.Add(roll);
            Assert.True(camera.LastTruth[0].VisibleShare > 0.99, $"the whole picture is in view at turn {roll}");
        }
        Assert.True(missed.Count == 0, $"not found within two frames at turns {string.Join(", ", missed)}");
    }

    public static TheoryData<string, string, double, double, int> SteepViews => new()
    {
        // picture kind, desk, tilt, share of the frame the picture covers, frame width (4:3 or 16:9)
        { "photo", "wood", 60, 0.2, 640 },
        { "cartoon", "cloth", 60, 0.2, 640 },
        { "lowtexture", "wood", 60, 0.2, 640 },
        { "lowtexture", "clutter", 60, 0.2, 640 },
        { "photo", "clutter", 60, 0.1, 1280 },
        { "cartoon", "wood", 45, 0.1, 640 },
    };

    [Theory]
    [MemberData(nameof(SteepViews))]
    public void ASteepViewIsFoundWithinTwoFramesFromEveryDirectionAndLandsOnTheCorners(string kind, string desk, double tilt, double cover, int width)
    {
        var height = width == 640 ? 480 : 720;
        // The shown picture is index 0; the other two are registered only as rivals that it could
        // be mistaken for.
        var pictures = new[] { kind, "photo", "cartoon" }.Select((k, i) => MarkerPictures.Create(k, 800, 600, 60 + i)).ToList();
        using var deskTexture = DeskTextures.Create(desk, 1024, 4);
        using var camera = new VirtualCamera([new VirtualMarker(pictures[0])], width, height, deskTexture: deskTexture);
        using var tracker = new MarkerTracker(camera.Intrinsics);
        foreach (var (picture, i) in pictures.Select((p, i) => (p, i))) tracker.Register("picture" + i, picture);

        var missed = new List<int>();
        var errors = new List<double>();
        for (var azimuth = 0; azimuth < 360; azimuth += 45)
        {
            tracker.Reset();
            // The roll turns at another rate than the azimuth, so the eight directions also meet
            // different turns of the image. At azimuth 225 it is 427.5 % 360 = 67.5 degrees.
            var pose = VirtualCameraPose.Default with { Tilt = tilt, Azimuth = azimuth, Roll = azimuth * 1.9 % 360 };
            camera.Pose = pose with { Distance = DistanceCovering(camera, pose, cover) };
            MarkerResult? seen = null;
            // Stops at the first sighting, so LastTruth still belongs to the frame that gave the
            // result when the corners are compared below.
            for (var frame = 0; frame < 2 && seen == null; frame++)
            {
                using var image = camera.ReadFrame()!;
                var result = tracker.Process(image)[0];
                if (result.Visible) seen = result;
            }
            Assert.True(camera.LastTruth[0].VisibleShare > 0.99, $"the whole picture is in view from {azimuth}°");
            // The mean distance in pixels between the four found corners and the true ones.
            // Corners are paired by index, so a picture found the wrong way round gives a large
            // error.
            if (seen == null) missed.Add(azimuth);
            else errors.Add(seen.Corners!.Select((c, k) => (double)(c - camera.LastTruth[0].Corners[k]).Length()).Average());
        }
        foreach (var picture in pictures) picture.Dispose();

        // Must come before the error checks: with no misses the list holds eight errors, so
        // reading its last entry is valid.
        Assert.True(missed.Count == 0, $"not found within two frames from {string.Join(", ", missed)}°");
        // Sorting puts the worst error last, where the final assert reads it.
        errors.Sort();
        Assert.True(SyntheticRun.Percentile(errors, 0.5) <= 2, $"median corner error at first sight {SyntheticRun.Percentile(errors, 0.5):0.00} px");
        Assert.True(errors[^1] <= 6, $"worst corner error at first sight {errors[^1]:0.00} px");
    }

    [Theory]
    [InlineData(640, 480, 3)]
    [InlineData(800, 450, 3)]
    [InlineData(450, 800, 3)]
    [InlineData(641, 480, 4)]
    public void TheSearchBandsTogetherCoverTheWholeFrameAndOverlapTheirNeighbours(int width, int height, int count)
    {
        var bands = Enumerable.Range(0, count).Select(b => FeatureSearch.Band(new OpenCvSharp.Size(width, height), b, count)).ToList();
        // Bands divide the longer side; a portrait frame such as 450 by 800 is cut from top to
        // bottom instead.
        var across = width >= height;
        var length = across ? width : height;
        var (start, end) = across ? (bands.Select(b => b.Left).ToList(), bands.Select(b => b.Right).ToList()) : (bands.Select(b => b.Top).ToList(), bands.Select(b => b.Bottom).ToList());

        Assert.All(bands, b => Assert.Equal(across ? height : width, across ? b.Height : b.Width));
        Assert.Equal(0, start[0]);
        Assert.Equal(length, end[^1]);
        // Neighbours must share at least a tenth of the long side, 64 pixels for 640, so that a
        // picture on a boundary is not split between them.
        for (var b = 1; b < count; b++) Assert.True(end[b - 1] - start[b] >= 0.1 * length, $"bands {b - 1} and {b} overlap by {end[b - 1] - start[b]} px");
        // Limits the overlap from above, or bands as large as the frame would pass. For 640 in 3
        // bands the limit is 213 + 83.2 = 296.2 pixels, the division being a whole-number one.
        Assert.All(bands, b => Assert.True((across ? b.Width : b.Height) <= length / count + 0.13 * length, $"band {b} is too wide"));
    }

    /// <summary>The nearest distance from which the picture covers no more than <paramref name="cover"/> of the frame.</summary>
    private static double DistanceCovering(VirtualCamera camera, VirtualCameraPose pose, double cover)
    {
        // Starts close and backs off by 2 % a step, so the result overshoots the exact distance by
        // little. The search also ends at MaxDistance.
        var distance = 0.5;
        for (; distance < VirtualCameraPose.MaxDistance; distance *= 1.02)
        {
            var c = Homographies.Corners(PlaneProjection.PictureToFrame(camera.Intrinsics, pose with { Distance = distance }, 800, 600, 0, 0, 1, 0), 800, 600);
            // The shoelace formula gives a signed area, hence the Math.Abs in the comparison. A
            // cover of 0.2 in a 640 by 480 frame means at most 61440 pixels.
            var area = Enumerable.Range(0, 4).Sum(k => (double)c[k].X * c[(k + 1) % 4].Y - (double)c[(k + 1) % 4].X * c[k].Y) / 2;
            if (Math.Abs(area) <= cover * camera.Width * camera.Height) break;
        }
        return distance;
    }
}
