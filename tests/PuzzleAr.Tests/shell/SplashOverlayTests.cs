/*
 * Registers a small menu scene, one button with the app's splash built over it, and plays it at a
 * fixed time step. The tests load the scene, run frames until the splash node is destroyed, and
 * check the order and length of its steps, which node receives taps, and what remains.
 * Splash.played carries over from one scene load to the next within a test, while the base class
 * clears it between tests.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Framework.Splash;
using PuzzleAr.Scenes;
using PuzzleAr.Shell;

namespace PuzzleAr.Tests.Shell;

/// <summary>The app's own splash over a menu scene: its steps, its removal, and once per run.</summary>
public class SplashOverlayTests : ShellTest
{
    private const int MenuScene = 0;
    private const float Step = 0.05f;
    private int menuClicks;

    public SplashOverlayTests()
    {
        Clock.Step = Step;
        // Runs on each load of the scene. The splash is built after the button so that it lies on
        // top and takes the taps.
        SceneManager.Register(MenuScene, "menu", scene =>
        {
            var canvas = UiFactory.Canvas(scene, "Canvas");
            var button = UiFactory.Place(canvas, "menuButton", Anchor.Centre, size: new Vector2(300, 80));
            UiFactory.Button(button, "Play", Theme.Secondary, Color.White, () => menuClicks++);
            SplashOverlay.Build(canvas);
        });
    }

    private static Node Canvas => World.CurrentScene.Roots[0];

    /// <summary>
    /// Gives null once the splash has been destroyed, which the tests use as their sign that it is
    /// over.
    /// </summary>
    private static Splash? LiveSplash() => World.FindObjectOfType<Splash>(includeInactive: true);

    private static float Length(SplashFadeInOut step) => step.fadeInTime + step.showTime + step.fadeOutTime;

    [Fact]
    public void TheMarkThenTheMakersNameThenThePaperFadesAndTheMenuIsLeft()
    {
        SceneManager.LoadSceneNow(MenuScene);
        var splash = LiveSplash()!;
        var steps = splash.splashScreensInOrder;
        Assert.Equal(["markSplash", "makerSplash", "revealSplash"], steps.Select(s => s.Node.Name));
        var paper = splash.Node.GetComponent<Image>()!;
        Assert.Equal(Theme.Paper, paper.Color);
        Assert.Same(paper, steps[2].fadeImages!.Single());

        var order = new List<string>();
        var frames = RunUntil(() =>
        {
            // The index is -1 when no step is playing, so it is checked before use. A name is
            // added only when it differs from the last one, which leaves one entry per step
            // however many frames it lasts.
            if (splash.currentSplashPlaying >= 0 && order.LastOrDefault() != steps[splash.currentSplashPlaying].Node.Name)
                order.Add(steps[splash.currentSplashPlaying].Node.Name);
            return splash.Node.IsDestroyed;
        }, 400);

        Assert.Equal(["markSplash", "makerSplash", "revealSplash"], order);
        var total = steps.Sum(Length);
        // Frames times 0.05 s gives the time played. The eight extra frames, 0.4 s, leave room for
        // the handovers between steps.
        Assert.InRange(frames * Step, total, total + 8 * Step);
        Assert.True(paper.Color.A < 0.05f);
        Assert.True(Splash.played);
        Assert.NotNull(Canvas.Find("menuButton"));
        Assert.Null(Canvas.Find("Splash"));
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void TheMenuSceneLoadedAgainInTheSameRunShowsNoSplash()
    {
        SceneManager.LoadSceneNow(MenuScene);
        // The first splash has to play to its end, as that is what sets Splash.played; a second
        // load before then wouldn't test the flag.
        RunUntil(() => LiveSplash() == null, 400);

        SceneManager.LoadSceneNow(MenuScene);

        Assert.Null(LiveSplash());
        Assert.Null(Canvas.Find("Splash"));
        Assert.NotNull(Canvas.Find("menuButton"));
    }

    [Fact]
    public void TapsGoToThePaperWhileTheSplashShowsAndToTheMenuOnceItIsGone()
    {
        SceneManager.LoadSceneNow(MenuScene);
        var button = Canvas.Find("menuButton")!;

        // The pointer is over the button's centre, but the splash covers it, so the count stays at
        // 0.
        Click(button);
        Assert.Equal(0, menuClicks);

        RunUntil(() => LiveSplash() == null, 400);
        Click(button);
        Assert.Equal(1, menuClicks);
    }

    [Fact]
    public void AHeldTouchCutsTheWholeSplashShort()
    {
        // Held before the scene loads, so the touch is already down in the first frame and each
        // step is cut to its skipTime.
        Pointer.Held = true;
        SceneManager.LoadSceneNow(MenuScene);
        var splash = LiveSplash()!;
        var skipTimes = splash.splashScreensInOrder.Sum(s => s.skipTime);

        var frames = RunUntil(() => splash.Node.IsDestroyed, 400);

        Assert.InRange(frames * Step, skipTimes, skipTimes + 10 * Step);
        Assert.Empty(ErrorLines());
    }
}
