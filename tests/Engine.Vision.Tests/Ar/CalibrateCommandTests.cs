/*
 * Runs the command-line tool as a separate process and judges it by exit code, output text and the
 * settings file it leaves behind. The success case renders a chessboard through a known lens,
 * calibrates from that clip, compares the written values with the lens and then tracks a picture
 * using them. The failure cases check that too few views, a missing clip or a bad argument are
 * reported and leave the settings as they were. Each test works in its own temporary folder.
 */
using System.Text.Json.Nodes;
using Engine.Ar;
using Engine.Testing;
using Engine.Testing.Field;
using TestSupport;
using Xunit.Abstractions;

namespace Engine.Tests.Ar;

/// <summary>The calibrate tool on recordings of a chessboard filmed through a known lens by the field camera.</summary>
public class CalibrateCommandTests(ITestOutputHelper output)
{
    public static TheoryData<double, double, double, double> Lenses => new()
    {
        // k1, k2, p1, p2
        { -0.1, 0, 0, 0 },
        { -0.08, 0.02, 0.001, -0.0015 },
    };

    [Theory]
    [MemberData(nameof(Lenses))]
    public void ARecordedChessboardGivesTheLensItWasFilmedThrough(double k1, double k2, double p1, double p2)
    {
        using var folder = new TempFolder();
        var look = FieldLook.Default with { Lens = new FieldLens(k1, k2, p1, p2), Pieces = 0, Shutter = 0.1 };
        using (var board = FieldPictures.Chessboard(9, 6, 60))
            FieldClip.Render(board, "survey", folder["board.mp4"], null, look: look, frames: 180);
        // Holds entries unrelated to calibration; the camera entry is read back below to show that
        // the tool adds to the file instead of replacing it.
        File.WriteAllText(folder["settings.json"], """{ "camera": "webcam:0", "unlockCode": "1234" }""");

        var (code, text, errors) = ToolProcess.Run("calibrate", "--video", folder["board.mp4"], "--settings", folder["settings.json"]);
        output.WriteLine(text + errors);

        Assert.Equal(0, code);
        var json = JsonNode.Parse(File.ReadAllText(folder["settings.json"]))!;
        Assert.Equal("webcam:0", (string?)json["camera"]);
        var lens = json[IntrinsicsSettings.SettingsKey]!;
        // Pinhole focal length in pixels: half the frame width over the tangent of half the angle.
        // Dividing by 360 instead of 180 both converts degrees to radians and halves them; an
        // angle of 60 would give about 554.
        var focal = 320 / Math.Tan(look.FieldOfView * Math.PI / 360);
        Assert.InRange((double)lens["fx"]!, focal * 0.98, focal * 1.02);
        Assert.InRange((double)lens["k1"]!, k1 - 0.015, k1 + 0.015);

        // What it wrote is what tracking through that lens needs.
        using var picture = MarkerPictures.Photo(800, 600, seed: 2);
        var settings = IntrinsicsSettingsFile.Read(folder["settings.json"], out _);
        // Reads the settings back through the file and films with the same lens, so a value
        // written under a wrong key or in a wrong unit shows up as lost frames or corner error.
        var score = FieldTrial.TrackThrough(picture, "handheld", start: 1, frames: 30, [(TrackPipeline.Tracker, settings)], look with { Shutter = 0.5, Pieces = 150 })[0];
        output.WriteLine(score.ToString());
        Assert.True(score.FoundShareWhenShown >= 0.9, score.ToString());
        Assert.True(score.MedianCornerError <= 1, score.ToString());
    }

    /// <summary>
    /// The two rows stop at different points: the photo has no board in any frame, while the
    /// chessboard is found in all 5 frames but stays below the minimum of 8 views.
    /// </summary>
    public static TheoryData<string, int, string> Failures => new()
    {
        // what is filmed, frames, what the tool says
        { "photo", 8, "No chessboard with 9×6 inner corners was found in 8 frames" },
        { "chessboard", 5, "The chessboard was found in only 5 of 5 frames; calibration needs at least 8 views" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void WithoutEnoughViewsOfTheBoardItSaysSoAndWritesNothing(string filmed, int frames, string message)
    {
        using var folder = new TempFolder();
        var look = FieldLook.Default with { Pieces = 0, Shutter = 0.1 };
        using (var picture = filmed == "photo" ? MarkerPictures.Photo(800, 600, seed: 1) : FieldPictures.Chessboard(9, 6, 60))
            FieldClip.Render(picture, "still", folder["clip.mp4"], null, look: look, frames: frames);
        // Kept as a constant so that the file can be compared character for character after the
        // failed run.
        const string before = """{ "camera": "auto" }""";
        File.WriteAllText(folder["settings.json"], before);

        var (code, text, errors) = ToolProcess.Run("calibrate", "--video", folder["clip.mp4"], "--settings", folder["settings.json"]);

        Assert.Equal(1, code);
        Assert.Contains(message, errors);
        Assert.Equal("", text);
        Assert.Equal(before, File.ReadAllText(folder["settings.json"]));
    }

    [Fact]
    public void AMissingRecordingOrBadBoardSizeIsReported()
    {
        using var folder = new TempFolder();
        var missing = ToolProcess.Run("calibrate", "--video", folder["none.mp4"], "--settings", folder["settings.json"]);
        // The recording is missing in this run too, so exit code 2 with the board message shows
        // that the bad argument takes precedence over the unopenable file, which gives 1.
        var badBoard = ToolProcess.Run("calibrate", "--video", folder["none.mp4"], "--settings", folder["settings.json"], "--board", "9");

        Assert.Equal(1, missing.Code);
        Assert.Contains("cannot be opened", missing.Errors);
        Assert.Equal(2, badBoard.Code);
        Assert.Contains("--board must give the inner corners", badBoard.Errors);
        // The settings file was never created here, so this proves that neither failed run made
        // one.
        Assert.False(File.Exists(folder["settings.json"]));
    }

    [Fact]
    public void TrackingWithASettingsFileThatHoldsNoCalibrationSaysSoInsteadOfGoingWithout()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder["settings.json"], """{ "camera": "auto" }""");

        // Neither the marker nor the clip exists in the folder, so the run must report the
        // settings even though its other inputs are absent as well.
        var (code, _, errors) = ToolProcess.Run("track", "--marker", folder["marker.png"], "--video", folder["clip.mp4"], "--settings", folder["settings.json"]);

        Assert.Equal(2, code);
        Assert.Contains("holds no \"cameraIntrinsics\"", errors);
    }
}
