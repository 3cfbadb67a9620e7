using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Framework.Splash;
using PuzzleAr.Scenes;

namespace PuzzleAr.Shell;

/// <summary>
/// Builds the app's splash over a canvas: on warm paper the app's mark and name, then the maker's
/// name, then the paper itself fades to reveal the scene underneath.
/// </summary>
public static class SplashOverlay
{
    private const string Tagline = "Puzzles that come alive";
    private const string MakerLine = "made by";
    private const string MakerName = "Quillfen";

    private const float MarkSize = 200;

    /// <summary>The mark stands above the centre, with the name and the tagline under it.</summary>
    private const float MarkRaise = 70;
    private const float SkipTime = 0.25f;
    private const float RevealTime = 0.4f;

    /// <summary>
    /// Adds the overlay as the last child of <paramref name="canvasParent"/>, covering it, so build it
    /// after the scene's own content. The paper takes the pointer, so nothing underneath is tapped.
    /// </summary>
    public static Splash Build(Node canvasParent)
    {
        var overlay = UiFactory.Fill(canvasParent, "Splash");
        var paper = overlay.AddComponent(new Image { Color = Theme.Paper });
        // Holds the keys while it shows, so they do not move a focus nobody can see yet.
        overlay.AddComponent(new KeyPanel());

        var markStep = UiFactory.Fill(overlay, "markSplash");
        var mark = UiFactory.Place(markStep, "mark", Anchor.Centre, size: new Vector2(MarkSize), offset: new Vector2(0, MarkRaise));
        var markImage = mark.AddComponent(new Image { Sprite = PuzzleMark.Sprite, PreserveAspect = true, RaycastTarget = false });
        var name = Line(markStep, "appName", y: -82, height: 56, Program.AppName, Theme.Heading, Theme.TitleSize * 1.4f, Theme.Ink);
        var tagline = Line(markStep, "tagline", y: -130, height: 30, Tagline, Theme.Body, Theme.BodySize * 1.1f, Theme.InkSecondary);

        var makerStep = UiFactory.Fill(overlay, "makerSplash");
        var madeBy = Line(makerStep, "madeBy", y: 30, height: 28, MakerLine, Theme.Body, Theme.BodySize, Theme.InkSecondary);
        var maker = Line(makerStep, "makerName", y: -14, height: 56, MakerName, Theme.Heading, Theme.TitleSize * 1.2f, Theme.Ink);

        var revealStep = UiFactory.Fill(overlay, "revealSplash");

        return overlay.AddComponent(new Splash
        {
            splashScreensInOrder =
            [
                Step(markStep, 0.6f, 1.2f, 0.5f, [markImage], [name, tagline]),
                Step(makerStep, 0.5f, 1.0f, 0.5f, [], [madeBy, maker]),
                Step(revealStep, 0f, 0f, RevealTime, [paper], [], new AnimationCurve(new Keyframe(0, 1), new Keyframe(RevealTime, 0))),
            ],
        });
    }

    /// <summary>A fade in to full opacity, a hold, and a fade out, each soft at both ends.</summary>
    private static AnimationCurve FadeCurve(float fadeInTime, float showTime, float fadeOutTime) =>
        new(new Keyframe(0, 0), new Keyframe(fadeInTime, 1), new Keyframe(fadeInTime + showTime, 1),
            new Keyframe(fadeInTime + showTime + fadeOutTime, 0));

    private static SplashFadeInOut Step(Node node, float fadeIn, float show, float fadeOut, Image[] images, Text[] texts, AnimationCurve? curve = null) =>
        node.AddComponent(new SplashFadeInOut
        {
            fadeImages = images,
            normalImageOpacity = images.Select(_ => 1f).ToArray(),
            fadeText = texts,
            normalTextOpacity = texts.Select(_ => 1f).ToArray(),
            fadeInTime = fadeIn,
            showTime = show,
            fadeOutTime = fadeOut,
            showCurve = curve ?? FadeCurve(fadeIn, show, fadeOut),
            skipTime = SkipTime,
        });

    /// <summary>A centred line of text whose middle stands <paramref name="y"/> above the centre.</summary>
    private static Text Line(Node parent, string name, float y, float height, string content, Font font, float size, Color color)
    {
        var node = UiFactory.Place(parent, name, Anchor.Centre, stretch: Axes.X, size: new Vector2(0, height), offset: new Vector2(0, y));
        return UiFactory.Label(node, content, font, size, color, TextAnchor.MiddleCenter);
    }
}
