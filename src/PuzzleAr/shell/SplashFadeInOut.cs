using System.Collections;
using Engine.Core;
using Engine.Ui;

namespace Framework.Splash;

/// <summary>
/// A splash step that fades its images and texts along <see cref="showCurve"/>; a skip fades them
/// out over <see cref="skipTime"/> from wherever they are.
/// </summary>
public sealed class SplashFadeInOut : SplashObject
{
    public Image[]? fadeImages;
    public float[] normalImageOpacity = [];
    public Text[]? fadeText;
    public float[] normalTextOpacity = [];
    public float fadeInTime;
    public float showTime;
    public float fadeOutTime;
    public AnimationCurve showCurve = new();
    public float skipTime;
    public float currentOpacityValue;
    public float showTimeLeft;
    public bool isSkipping;

    public override void StartSplash(Action OnFinished)
    {
        // Stored before the first pass: a step without length finishes inside it and must still report.
        base.StartSplash(OnFinished);
        Node.SetActive(true);
        StartRoutine(ShowAnim());
    }

    public override void SkipSplash()
    {
        // The splash may still name a step that has finished until the next one starts.
        if (IsDestroyed || showTimeLeft <= skipTime || isSkipping) return;
        StopAllRoutines();
        StartRoutine(SkipAnim());
        isSkipping = true;
    }

    private IEnumerator ShowAnim()
    {
        var total = fadeInTime + showTime + fadeOutTime;
        showTimeLeft = total;
        var t = 0f;
        while (t < total)
        {
            currentOpacityValue = showCurve.Evaluate(t);
            ApplyOpacity(_ => currentOpacityValue, _ => currentOpacityValue);
            t += Time.DeltaTime;
            showTimeLeft = total - t;
            yield return null;
        }
        FinishSplash();
    }

    private IEnumerator SkipAnim()
    {
        var skipCurve = new AnimationCurve(new Keyframe(0f, currentOpacityValue), new Keyframe(skipTime, 0f));
        var t = 0f;
        while (t < skipTime)
        {
            currentOpacityValue = skipCurve.Evaluate(t);
            ApplyOpacity(k => currentOpacityValue * FullOpacity(normalImageOpacity, k), k => currentOpacityValue * FullOpacity(normalTextOpacity, k));
            t += Time.DeltaTime;
            yield return null;
        }
        FinishSplash();
        isSkipping = false;
    }

    // An element without an entry counts as fully opaque rather than stopping the fade half way.
    private static float FullOpacity(float[] opacities, int k) => k < opacities.Length ? opacities[k] : 1f;

    private void ApplyOpacity(Func<int, float> imageOpacity, Func<int, float> textOpacity)
    {
        if (fadeImages != null)
            for (var k = 0; k < fadeImages.Length; k++) fadeImages[k].Color = fadeImages[k].Color.WithAlpha(imageOpacity(k));
        if (fadeText != null)
            for (var k = 0; k < fadeText.Length; k++) fadeText[k].Color = fadeText[k].Color.WithAlpha(textOpacity(k));
    }
}
