using System.Globalization;
using Engine.Ar;
using Engine.Testing;

namespace Engine.Tests.Ar;

public class TrackScoreTests
{
    private static readonly float[] Square = [100, 100, 200, 100, 200, 200, 100, 200];

    private static string Truth(int frame, double share) =>
        string.Create(CultureInfo.InvariantCulture, $"{frame},0,{share},{string.Join(",", Square)}");

    /// <summary>A found line with every corner moved by (<paramref name="dx"/>, <paramref name="dy"/>), or a not-found line.</summary>
    private static string Track(int frame, bool found, float dx = 0, float dy = 0) => !found ? $"{frame},0,,,,,,,,"
        : string.Create(CultureInfo.InvariantCulture, $"{frame},1,{string.Join(",", Square.Select((v, i) => v + (i % 2 == 0 ? dx : dy)))}");

    [Theory]
    // shares of the frames, which frames were found, the worst wait after coming fully into view
    [InlineData("0 0.5 1 1 1 1", "0 0 0 0 1 1", 2)]
    [InlineData("1 1 1", "1 1 1", 0)]
    [InlineData("0.5 1 1", "1 1 1", 0)]
    [InlineData("1 1 0 1 1 1 1", "1 1 0 0 0 1 1", 2)]
    [InlineData("0.5 0.8 0.5", "0 1 1", -1)]
    [InlineData("0 1 1", "0 0 0", 2)]
    public void TheDetectionWaitIsTheLongestTimeAFullViewWentUnfound(string shares, string found, int wait)
    {
        var s = shares.Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var f = found.Split(' ').Select(v => v == "1").ToArray();

        var score = TrackScore.Compare(f.Select((x, i) => Track(i, x)), s.Select((x, i) => Truth(i, x)));

        Assert.Equal(wait, score.FramesToDetection);
    }

    [Theory]
    // shares of the frames, which frames were found, the most frames in a row that showed at least half of it unfound
    [InlineData("1 1 1 1", "0 0 1 1", 2)]
    [InlineData("1 1 1 1 1 1", "1 0 1 0 0 1", 2)]
    [InlineData("1 1 0 0 0 1 1 1", "1 1 0 0 0 0 0 1", 2)]
    [InlineData("1 0.4 1", "0 0 0", 1)]
    [InlineData("0.5 0.5", "1 1", 0)]
    public void TheLongestMissCountsOnlyFramesShowingThePicture(string shares, string found, int miss)
    {
        var s = shares.Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var f = found.Split(' ').Select(v => v == "1").ToArray();

        var score = TrackScore.Compare(f.Select((x, i) => Track(i, x)), s.Select((x, i) => Truth(i, x)), shownShare: 0.5);

        Assert.Equal(miss, score.LongestMiss);
    }

    [Fact]
    public void TheErrorSpreadIgnoresASteadyOffsetButNotAWobble()
    {
        var truth = Enumerable.Range(0, 4).Select(i => Truth(i, 1)).ToList();
        var steady = TrackScore.Compare(Enumerable.Range(0, 4).Select(i => Track(i, true, 3, 4)), truth);
        var wobbling = TrackScore.Compare(Enumerable.Range(0, 4).Select(i => Track(i, true, i % 2 == 0 ? 1 : -1)), truth);

        Assert.Equal(5, steady.MedianCornerError, 3);
        Assert.Equal(0, steady.Jitter, 3);
        Assert.Equal(1, wobbling.Jitter, 3);
        Assert.Equal(1, wobbling.MedianCornerError, 3);
    }

    [Fact]
    public void TheWorstCornerErrorCountsEveryReportedFrameShowingAnyOfThePicture()
    {
        // Frame 1 shows too little to count for the error percentiles, but its pose far off still counts as worst;
        // frame 2 is not reported and frame 3 shows none of the picture (a false detection, counted as such).
        double[] shares = [1, 0.3, 0.3, 0];
        var track = new[] { Track(0, true, 2), Track(1, true, 30, 40), Track(2, false), Track(3, true, 500) };

        var score = TrackScore.Compare(track, shares.Select((share, i) => Truth(i, share)));

        Assert.Equal(2, score.MedianCornerError, 3);
        Assert.Equal(50, score.WorstCornerError, 3);
        Assert.Equal(1, score.WorstFrame);
        Assert.Equal(1, score.FoundWhenAbsent);
    }

    [Fact]
    public void NoReportedFrameLeavesNoWorstCornerError()
    {
        var score = TrackScore.Compare([Track(0, false)], [Truth(0, 1)]);

        Assert.True(double.IsNaN(score.WorstCornerError));
        Assert.Equal(-1, score.WorstFrame);
    }

    [Fact]
    public void ACloseUpIsJudgedByTheErrorInViewWhileItsFarCornersMayDriftMore()
    {
        // The picture's corners are far outside a 300 × 200 frame; the reported mapping is the true one turned by half a
        // degree about the frame's centre: the corners move by ~10 px, the part in view by at most ~1.5 px.
        float[] truth = [-600, -500, 900, -500, 900, 700, -600, 700];
        var turn = 0.5 * Math.PI / 180;
        var reported = Enumerable.Range(0, 4).SelectMany(k =>
        {
            var (x, y) = (truth[2 * k] - 150.0, truth[2 * k + 1] - 100.0);
            return new[] { 150 + x * Math.Cos(turn) - y * Math.Sin(turn), 100 + x * Math.Sin(turn) + y * Math.Cos(turn) };
        });
        var score = TrackScore.Compare(
            [string.Create(CultureInfo.InvariantCulture, $"0,1,{string.Join(",", reported)}"), Track(1, false)],
            [string.Create(CultureInfo.InvariantCulture, $"0,0,0.3,{string.Join(",", truth)}"), Truth(1, 0.3)], shownShare: 0.25, frameSize: (300, 200));

        Assert.InRange(score.WorstCornerError, 8, 12);
        Assert.InRange(score.WorstViewError, 1.2, 1.6);
        Assert.Equal(score.WorstViewError, score.MedianViewError, 6);
        // Both frames show a quarter of the picture; only the first was found.
        Assert.Equal(2, score.ShownFrames);
        Assert.Equal(0.5, score.FoundShareWhenShown, 6);
        Assert.Equal(0, score.FirstFound);
    }

    [Fact]
    public void WithoutTheFrameSizeThereIsNoErrorInViewAndTheFirstFindIsCounted()
    {
        var score = TrackScore.Compare([Track(0, false), Track(1, false), Track(2, true, 2, 0)], [Truth(0, 1), Truth(1, 1), Truth(2, 1)]);

        Assert.True(double.IsNaN(score.WorstViewError));
        Assert.Equal(2, score.FirstFound);
        Assert.Equal(2, score.MedianCornerError, 3);
    }
}
