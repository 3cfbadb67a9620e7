using Engine.Ui;
using static PuzzleAr.Tests.Shell.SplashRig;

namespace PuzzleAr.Tests.Shell;

/// <summary>A step's opacity: the curve itself while showing, a fall to 0 scaled by each element's full opacity while skipping.</summary>
public class SplashFadeInOutTests : ShellTest
{
    private readonly List<(float Image, float Text)> drawn = new();
    private Framework.Splash.SplashFadeInOut? watched;

    public SplashFadeInOutTests() => Clock.Step = 0.25f;

    protected override void Draw()
    {
        if (watched is { IsDestroyed: false } step) drawn.Add((ImageOf(step).Color.A, TextOf(step).Color.A));
    }

    [Fact]
    public void WhileShowingTheOpacityIsTheCurveAtTheStepsElapsedTimeAndColoursAreKept()
    {
        watched = NewSplash(NewCanvas(), p => Step(p, "only", 0.25f)).splashScreensInOrder[0];
        var (imageColour, textColour) = (ImageOf(watched).Color, TextOf(watched).Color);

        RunFrames(8);

        // Frames draw the curve at 0, 0.25, … 1.75 s: half way up, full, half way down.
        float[] expected = [0, 0.5f, 1, 1, 1, 1, 1, 0.5f];
        Assert.Equal(expected, drawn.Select(d => d.Image));
        Assert.Equal(expected, drawn.Select(d => d.Text));
        Assert.Equal(imageColour with { A = 0.5f }, ImageOf(watched).Color);
        Assert.Equal(textColour with { A = 0.5f }, TextOf(watched).Color);
        Assert.Equal(0f, watched.showTimeLeft);
    }

    [Fact]
    public void ASkipScalesEachElementsFullOpacityAndFallsToZeroOverTheSkipTime()
    {
        Pointer.HeldOnFrame = frame => frame >= 4;
        watched = NewSplash(NewCanvas(), p => Step(p, "only", 0.75f)).splashScreensInOrder[0];
        watched.normalImageOpacity = [0.5f];
        watched.normalTextOpacity = [0.8f];

        RunFrames(6);

        // Fully shown in frame 3; the skip starts in frame 4 from there and has the element's own share.
        Assert.Equal((1f, 1f), drawn[2]);
        Assert.Equal((0.5f, 0.8f), drawn[3]);
        Assert.True(drawn[4].Image < 0.5f && drawn[5].Image < drawn[4].Image && drawn[5].Image > 0f);
        Assert.Equal(drawn[4].Image / 0.5f, drawn[4].Text / 0.8f, 5);
        Assert.True(watched.isSkipping);
        // Time left is what the show had when the skip started.
        Assert.Equal(1.25f, watched.showTimeLeft);

        RunFrames(1);
        Assert.True(watched.IsDestroyed);
        Assert.False(watched.isSkipping);
    }

    [Fact]
    public void AStepWithoutImagesOrTextsOrWithFewerFullOpacitiesThanElementsStillSkipsToItsEnd()
    {
        Pointer.Held = true;
        var splash = NewSplash(NewCanvas(),
            p =>
            {
                var step = Step(p, "bare", 0.5f);
                step.fadeImages = null;
                step.fadeText = null;
                return step;
            },
            p =>
            {
                var step = Step(p, "short", 0.5f);
                step.normalImageOpacity = [];
                step.normalTextOpacity = [];
                return step;
            });

        RunUntil(() => splash.Node.IsDestroyed, 12);

        Assert.Empty(ErrorLines());
    }
}
