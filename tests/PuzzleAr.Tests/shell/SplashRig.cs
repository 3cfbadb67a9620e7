/*
 * Supplies the splash tests with ready-made steps and sequences. NewSplash makes the splash node,
 * lets each given function build its step beneath it, and only then adds the Splash component;
 * ImageOf and TextOf reach the elements whose opacity the tests watch.
 */
using Engine.Core;
using Engine.Ui;
using Framework.Splash;

namespace PuzzleAr.Tests.Shell;

/// <summary>Builds a splash over an empty canvas, each step with one image and one text.</summary>
internal static class SplashRig
{
    /// <summary>A step of 0.5 s fade in, 1 s shown, 0.5 s fade out: 2 s in all.</summary>
    public const float FadeIn = 0.5f, Show = 1f, FadeOut = 0.5f, Total = FadeIn + Show + FadeOut;

    /// <summary>
    /// The curve's keys follow the three times: by default 0 at 0 s, 1 at 0.5 s, 1 at 1.5 s and 0
    /// at 2 s. With all times 0 the four keys coincide at 0, which gives a step without length.
    /// </summary>
    public static SplashFadeInOut Step(Node parent, string name, float skipTime, float fadeIn = FadeIn, float show = Show, float fadeOut = FadeOut)
    {
        var node = new Node(name, parent);
        var image = new Node("image", node).AddComponent(new Image { Color = new Color(0.2f, 0.4f, 0.6f) });
        var text = new Node("text", node).AddComponent(new Text { Content = name, Color = new Color(0.1f, 0.1f, 0.1f) });
        return node.AddComponent(new SplashFadeInOut
        {
            fadeImages = [image],
            normalImageOpacity = [1f],
            fadeText = [text],
            normalTextOpacity = [1f],
            fadeInTime = fadeIn,
            showTime = show,
            fadeOutTime = fadeOut,
            showCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(fadeIn, 1), new Keyframe(fadeIn + show, 1), new Keyframe(fadeIn + show + fadeOut, 0)),
            skipTime = skipTime,
        });
    }

    public static Splash NewSplash(Node parent, params Func<Node, SplashFadeInOut>[] steps)
    {
        var node = new Node("Splash", parent);
        // ToArray builds the steps right away. They must exist before the component is added,
        // because a splash that has been played or has no steps ends at that moment.
        var built = steps.Select(step => step(node)).ToArray();
        return node.AddComponent(new Splash { splashScreensInOrder = built });
    }

    /// <summary>
    /// Needs a step that still has its image; a null or empty fadeImages throws here.
    /// </summary>
    public static Image ImageOf(SplashFadeInOut step) => step.fadeImages![0];

    public static Text TextOf(SplashFadeInOut step) => step.fadeText![0];
}
