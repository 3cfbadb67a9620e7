/*
 * Builds the scan scene without a window and checks its overlay against what the camera delivers.
 * The constructor prepares a temp content folder with two hot-spots and a marker picture, plus an
 * empty menu scene for Escape to lead to. Build then registers the scan scene with the camera a
 * test names, loads it and returns its Canvas. From there RunFrames drives the engine, and
 * PollInput feeds it the escape field as its key input.
 */
using Engine.Ar;
using Engine.Core;
using Engine.Device;
using Engine.Input;
using Engine.Testing;
using Engine.Ui;
using PuzzleAr.Catalogue;
using PuzzleAr.Scanning;
using PuzzleAr.Scenes;
using TestSupport;

namespace PuzzleAr.Tests.Scanning;

/// <summary>The scan scene as the app builds it, headless in lockstep on a rendered clip: what the overlay shows when.</summary>
public sealed class ScanSceneTests : EngineTest
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Set by a test to press Escape; PollInput clears it after one poll, so the press lasts a
    /// single frame.
    /// </summary>
    private bool escape;

    public ScanSceneTests()
    {
        Time.Lockstep = true;
        DevicePaths.ContentRoot = folder.Path;
        Screen.SetSize(1280, 800);
        SceneManager.Register(Scenes.Scenes.Menu, "menu", _ => { });
        PuzzleInfo.SelectPuzzle("puzzle", "puzzle", false);
        // The first hot-spot is a rectangle 0.4 by 0.3 centred on the origin, the second a
        // triangle up in a corner. An aim at the middle of the picture therefore rests on the
        // first and misses the second.
        folder.Write("puzzle/targets.csv", "Points[(-0.2|-0.15)(0.2|-0.15)(0.2|0.15)(-0.2|0.15)],0,0,0,1,1,1,none.mp4\nPoints[(0.3|0.2)(0.45|0.2)(0.45|0.3)],0,0,0,1,1,1,none.mp4");
        DemoPicture.Write(folder["puzzle/marker.jpg"], 640, 480, seed: 3);
    }

    protected override void PollInput()
    {
        Input.Poll(new KeySource(escape));
        KeyRouter.Process();
        escape = false;
    }

    private sealed class KeySource(bool escape) : IInputSource
    {
        public void Read(InputFrame frame)
        {
            // Emptying the held keys on each read is what releases Escape again on the following
            // poll.
            frame.KeysHeld.Clear();
            if (escape) frame.KeysHeld.Add(Key.Escape);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        DevicePaths.Reset();
        folder.Dispose();
    }

    private Node Build(string camera)
    {
        SceneManager.Register(Scenes.Scenes.Scan, "scan", scene => ScanScene.Build(scene, camera));
        SceneManager.LoadSceneNow(Scenes.Scenes.Scan);
        // Single makes the test fail at once if the scene has no root named Canvas, or more than
        // one.
        return World.CurrentScene.Roots.Single(r => r.Name == "Canvas");
    }

    [Fact]
    public void TheHintShowsUntilThePictureIsFoundAndTheRingFillsWhileTheAimRestsOnAHotspot()
    {
        // Off the picture for a second, then resting on the middle hot-spot.
        var clip = folder["clip.mp4"];
        // The clip has 150 frames: 0 to 29 look 3 units aside, the rest look at the centre.
        using (var picture = MarkerPictures.Read(folder["puzzle/marker.jpg"])!)
        using (var camera = new VirtualCamera([new VirtualMarker(picture)]))
            ClipRenderer.Render(camera, i => VirtualCameraPose.Default with { TargetX = i < 30 ? 3 : 0, Tilt = 10 }, 150, clip, null);
        var canvas = Build("file:" + clip);
        var controller = World.FindObjectOfType<ImageTargetMainLoad>()!;
        var ring = canvas.Find("targetKroesHaar/ring")!.GetComponent<RadialRing>()!;

        RunFrames(30);
        Assert.False(controller.Tracked);
        Assert.True(canvas.Find("hint")!.ActiveInHierarchy);
        Assert.True(canvas.Find("backButton")!.ActiveInHierarchy);
        Assert.False(canvas.Find("cameraMessage")!.ActiveInHierarchy);
        Assert.False(canvas.Find("controlsHint")!.ActiveInHierarchy);

        // Waits at most 60 frames for tracking, as the exact frame of recognition is not fixed. If
        // it never comes, the loop still ends and the Tracked assertion below reports it.
        var found = 0;
        while (!controller.Tracked && found++ < 60) RunFrames(1);
        RunFrames(90);

        Assert.True(controller.Tracked);
        Assert.False(canvas.Find("hint")!.ActiveInHierarchy);
        Assert.Equal("ScanTarget0", controller.CurrentTarget?.Node.Name);
        // The range leaves room for a hold that starts some frames before or after the picture
        // counts as tracked.
        Assert.InRange(ring.FillAmount, 0.4f, 0.6f);
        Assert.Equal(controller.HoldProgress, ring.FillAmount);
        Assert.True(controller.ScanTargets[0].GetComponent<WorldOutline>()!.Enabled);
        Assert.False(controller.ScanTargets[1].GetComponent<WorldOutline>()!.Enabled);
    }

    [Fact]
    public void ACameraThatCannotBeOpenedShowsAMessageAndEscapeStillLeadsBack()
    {
        // Nothing writes this file, so opening the camera has to fail.
        var canvas = Build("file:" + folder["no-camera.mp4"]);

        RunFrames(2);

        Assert.True(canvas.Find("cameraMessage")!.ActiveInHierarchy);
        Assert.False(canvas.Find("hint")!.ActiveInHierarchy);
        Assert.True(canvas.Find("backButton")!.ActiveInHierarchy);
        escape = true;
        RunFrames(2);
        Assert.Equal(Scenes.Scenes.Menu, SceneManager.ActiveSceneIndex);
    }

    [Theory]
    [InlineData(1280, 800, true)]
    [InlineData(720, 540, false)]
    [InlineData(640, 480, false)]
    public void TheVirtualCamerasControlsStayInsideTheWindowWrappingWhereOneLineIsTooWide(int width, int height, bool oneLine)
    {
        // Replaces the constructor's 1280 × 800 before the scene is built and laid out.
        Screen.SetSize(width, height);
        var canvas = Build("virtual");

        RunFrames(3);

        var pill = canvas.Find("controlsHint")!;
        Assert.True(pill.ActiveInHierarchy);
        var at = UiQuery.ScreenRect(pill)!.Value;
        Assert.True(at.XMin >= 0 && at.XMax <= width && at.YMin >= 0, $"the pill at {at} on {width} × {height}");
        var label = pill.Find("label")!.GetComponent<Text>()!;
        // The 0.01 allows for float rounding in the measured width.
        Assert.True(label.RenderedWidth <= label.RectTransform.Rect.Width + 0.01f, $"a line {label.RenderedWidth} wide in a label {label.RectTransform.Rect.Width} wide");
        Assert.True(label.RenderedHeight <= pill.RectTransform.Rect.Height, $"lines {label.RenderedHeight} high in a pill {pill.RectTransform.Rect.Height} high");
        Assert.Equal(oneLine, label.Layout.Lines.Count == 1);
    }
}
