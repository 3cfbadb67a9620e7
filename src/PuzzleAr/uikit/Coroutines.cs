using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Media;
using Engine.Ui;

namespace Quillfen;

/// <summary>
/// Tweens and timing routines. Every member returns a routine that has not run yet: start it with
/// <see cref="Component.StartRoutine"/> on the object that owns it, or yield it from another routine.
/// Time is scaled game time, so a time scale of 0 freezes tweens and waits in seconds.
/// </summary>
public static class Coroutines
{
    public const float scaleSpawnAnimateTime = 0.3f;
    public const float scaleSpawnBumpValue = 0.1f;

    /// <summary>Share of <c>ScaleSpawn</c>'s time spent growing past the end scale; the rest settles.</summary>
    private const float SpawnGrowShare = 0.75f;

    /// <summary>Shares of <c>ScaleBump</c>'s time: each of the two moves, and the hold at the top.</summary>
    private const float BumpPhaseShare = 0.45f;
    private const float BumpHoldShare = 0.1f;

    public enum LerpType
    {
        Smooth = 0,
        SmoothIn = 1,
        SmoothOut = 2,
        Linear = 3,
    }

    public delegate void FloatChange(float newValue);

    public delegate void Vector2Change(Vector2 newValue);

    public delegate void Vector3Change(Vector3 newValue);

    public delegate void ColorChange(Color newValue);

    // ---- value tweens ----------------------------------------------------------------------

    /// <summary>Without a value callback it still waits out <paramref name="lerpTime"/> and calls <paramref name="onComplete"/>.</summary>
    public static IEnumerator FloatLerp(FloatChange? onFloatChange, float startValue, float endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        ValueTween(onFloatChange == null ? null : new Action<float>(onFloatChange), startValue, endValue, lerpTime, lerpType, onComplete,
            static (a, b, k) => a + (b - a) * k);

    public static IEnumerator Vector2Lerp(Vector2Change onVector2Change, Vector2 startValue, Vector2 endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        ValueTween(onVector2Change.Invoke, startValue, endValue, lerpTime, lerpType, onComplete, static (a, b, k) => a + (b - a) * k);

    public static IEnumerator Vector3Lerp(Vector3Change onVector3Change, Vector3 startValue, Vector3 endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        ValueTween(onVector3Change.Invoke, startValue, endValue, lerpTime, lerpType, onComplete, static (a, b, k) => a + (b - a) * k);

    public static IEnumerator ColorLerp(ColorChange onColorChange, Color startValue, Color endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        ValueTween(onColorChange.Invoke, startValue, endValue, lerpTime, lerpType, onComplete, Color.LerpUnclamped);

    // ---- convenience tweens: the forms without a start value read it now, at the call ------

    public static IEnumerator LocalScaleLerp(Node transform, Vector3 endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        LocalScaleLerp(transform, transform.LocalScale, endValue, lerpTime, lerpType, onComplete);

    public static IEnumerator LocalScaleLerp(Node transform, Vector3 startValue, Vector3 endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        Vector3Lerp(v => transform.LocalScale = v, startValue, endValue, lerpTime, lerpType, onComplete);

    public static IEnumerator LocalPositionLerp(Node transform, Vector3 endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        LocalPositionLerp(transform, transform.LocalPosition, endValue, lerpTime, lerpType, onComplete);

    public static IEnumerator LocalPositionLerp(Node transform, Vector3 startValue, Vector3 endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        Vector3Lerp(v => transform.LocalPosition = v, startValue, endValue, lerpTime, lerpType, onComplete);

    public static IEnumerator PositionLerp(Node transform, Vector3 endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        PositionLerp(transform, transform.Position, endValue, lerpTime, lerpType, onComplete);

    public static IEnumerator PositionLerp(Node transform, Vector3 startValue, Vector3 endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        Vector3Lerp(v => transform.Position = v, startValue, endValue, lerpTime, lerpType, onComplete);

    public static IEnumerator AnchoredPositionLerp(RectTransform rectTransform, Vector2 endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        AnchoredPositionLerp(rectTransform, rectTransform.AnchoredPosition, endValue, lerpTime, lerpType, onComplete);

    public static IEnumerator AnchoredPositionLerp(RectTransform rectTransform, Vector2 startValue, Vector2 endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        Vector2Lerp(v => rectTransform.AnchoredPosition = v, startValue, endValue, lerpTime, lerpType, onComplete);

    public static IEnumerator ColorLerp(RawImage rawImage, Color endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        GraphicColorLerp(rawImage, rawImage.Color, endValue, lerpTime, lerpType, onComplete);

    public static IEnumerator ColorLerp(RawImage rawImage, Color startValue, Color endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        GraphicColorLerp(rawImage, startValue, endValue, lerpTime, lerpType, onComplete);

    public static IEnumerator ColorLerp(Image image, Color endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        GraphicColorLerp(image, image.Color, endValue, lerpTime, lerpType, onComplete);

    public static IEnumerator ColorLerp(Image image, Color startValue, Color endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        GraphicColorLerp(image, startValue, endValue, lerpTime, lerpType, onComplete);

    public static IEnumerator ColorLerp(Text text, Color endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        GraphicColorLerp(text, text.Color, endValue, lerpTime, lerpType, onComplete);

    public static IEnumerator ColorLerp(Text text, Color startValue, Color endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        GraphicColorLerp(text, startValue, endValue, lerpTime, lerpType, onComplete);

    public static IEnumerator ColorLerp(SpriteRenderer spriteRenderer, Color endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        ColorLerp(spriteRenderer, spriteRenderer.Color, endValue, lerpTime, lerpType, onComplete);

    public static IEnumerator ColorLerp(SpriteRenderer spriteRenderer, Color startValue, Color endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        ColorLerp(c => spriteRenderer.Color = c, startValue, endValue, lerpTime, lerpType, onComplete);

    public static IEnumerator ColorLerp(Material material, Color endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        ColorLerp(material, material.Color, endValue, lerpTime, lerpType, onComplete);

    public static IEnumerator ColorLerp(Material material, Color startValue, Color endValue, float lerpTime, LerpType lerpType, Action? onComplete = null) =>
        ColorLerp(c => material.Color = c, startValue, endValue, lerpTime, lerpType, onComplete);

    /// <summary>Texture images, images and text labels all tint through their graphic's colour.</summary>
    private static IEnumerator GraphicColorLerp(Graphic graphic, Color startValue, Color endValue, float lerpTime, LerpType lerpType, Action? onComplete) =>
        ColorLerp(c => graphic.Color = c, startValue, endValue, lerpTime, lerpType, onComplete);

    // ---- scale effects ---------------------------------------------------------------------

    public static IEnumerator ScaleSpawn(Node transform, Action? onComplete = null) =>
        ScaleSpawn(transform, transform.LocalScale, scaleSpawnBumpValue, scaleSpawnAnimateTime, onComplete);

    public static IEnumerator ScaleSpawn(Node transform, float bumpValue, Action? onComplete = null) =>
        ScaleSpawn(transform, transform.LocalScale, bumpValue, scaleSpawnAnimateTime, onComplete);

    public static IEnumerator ScaleSpawn(Node transform, float bumpValue, float animateTime, Action? onComplete = null) =>
        ScaleSpawn(transform, transform.LocalScale, bumpValue, animateTime, onComplete);

    public static IEnumerator ScaleSpawn(Node transform, Vector3 endScale, Action? onComplete = null) =>
        ScaleSpawn(transform, endScale, scaleSpawnBumpValue, scaleSpawnAnimateTime, onComplete);

    public static IEnumerator ScaleSpawn(Node transform, Vector3 endScale, float bumpValue, Action? onComplete = null) =>
        ScaleSpawn(transform, endScale, bumpValue, scaleSpawnAnimateTime, onComplete);

    /// <summary>Pops the node in from nothing: it grows past <paramref name="endScale"/> by <paramref name="bumpValue"/> and settles back.</summary>
    public static IEnumerator ScaleSpawn(Node transform, Vector3 endScale, float bumpValue, float animateTime, Action? onComplete = null)
    {
        var startScale = Vector3.Zero;
        var bumpScale = endScale * (1f + bumpValue);
        var firstTime = SpawnGrowShare * animateTime;
        var secondTime = animateTime - firstTime;
        var timer = 0f;
        float growCurve(float t) => EaseInOut(-1f, 0f, 1f, 2f * firstTime, t);
        float settleCurve(float t) => EaseInOut(0f, 0f, 1f, secondTime, t);

        while (timer < firstTime)
        {
            timer += Time.DeltaTime;
            // Sampling from the curve's midpoint uses only its second half: fast at first, then flat.
            var e = Math.Clamp(growCurve(timer + firstTime), 0f, 1f);
            transform.LocalScale = startScale + (bumpScale - startScale) * e;
            yield return null;
        }
        timer = 0f;
        while (timer < secondTime)
        {
            timer += Time.DeltaTime;
            var e = Math.Clamp(settleCurve(timer), 0f, 1f);
            transform.LocalScale = bumpScale + (endScale - bumpScale) * e;
            yield return null;
        }
        transform.LocalScale = endScale;
        onComplete?.Invoke();
    }

    public static IEnumerator ScaleBump(Node transform, float bumpValue, float animateTime, Action? onComplete = null) =>
        ScaleBump(transform, transform.LocalScale, bumpValue, animateTime, onComplete);

    /// <summary>A pulse to <paramref name="startValue"/> × <paramref name="bumpValue"/> (a factor: 1.1 is 110 %) and back.</summary>
    public static IEnumerator ScaleBump(Node transform, Vector3 startValue, float bumpValue, float animateTime, Action? onComplete = null)
    {
        var bumpScale = startValue * bumpValue;
        var holdTime = BumpHoldShare * animateTime;
        var phaseTime = BumpPhaseShare * animateTime;
        var timer = 0f;
        while (timer < phaseTime)
        {
            timer += Time.DeltaTime;
            transform.LocalScale = startValue + (bumpScale - startValue) * Smoothstep(timer / phaseTime);
            yield return null;
        }
        // Always waits, at least until the next frame, even for a hold of 0.
        yield return Wait.Seconds(holdTime);
        timer = 0f;
        while (timer < phaseTime)
        {
            timer += Time.DeltaTime;
            transform.LocalScale = bumpScale + (startValue - bumpScale) * Smoothstep(timer / phaseTime);
            yield return null;
        }
        transform.LocalScale = startValue;
        onComplete?.Invoke();
    }

    // ---- timing routines -------------------------------------------------------------------

    /// <summary>Runs the callbacks after <paramref name="delay"/> seconds of game time; at once when it is 0 or less.</summary>
    public static IEnumerator InvokeAction(float delay, params Action?[] action)
    {
        if (delay > 0) yield return Wait.Seconds(delay);
        Run(action);
    }

    /// <summary>Runs the callbacks in the <paramref name="framecount"/>-th frame after the start; counts frames, not time.</summary>
    public static IEnumerator WaitFrames(int framecount, params Action?[] action)
    {
        for (var frame = 0; frame < framecount; frame++) yield return null;
        Run(action);
    }

    /// <summary>Runs the callbacks once the current frame has been drawn.</summary>
    public static IEnumerator EndOfFrame(params Action?[] action)
    {
        yield return Wait.EndOfFrame;
        Run(action);
    }

    // ---- internals -------------------------------------------------------------------------

    /// <summary>
    /// The first step already writes the value for one frame delta; the start value itself is never
    /// written. The loop's last write has k = 1, and the next frame writes the end value exactly.
    /// </summary>
    private static IEnumerator ValueTween<T>(Action<T>? onChange, T startValue, T endValue, float lerpTime, LerpType lerpType,
        Action? onComplete, Func<T, T, float, T> interpolate)
    {
        var timer = 0f;
        while (timer < lerpTime)
        {
            timer += Time.DeltaTime;
            var k = Math.Clamp(LerpValue(timer / lerpTime, lerpType), 0f, 1f);
            onChange?.Invoke(interpolate(startValue, endValue, k));
            yield return null;
        }
        onChange?.Invoke(endValue);
        onComplete?.Invoke();
    }

    /// <summary>The easing curves on [0, 1]; any value that is not a known curve acts as linear (unclamped here).</summary>
    private static float LerpValue(float lerpValue, LerpType lerpType) => lerpType switch
    {
        LerpType.Smooth => Smoothstep(lerpValue),
        LerpType.SmoothIn => 2f * Smoothstep(lerpValue / 2f),
        LerpType.SmoothOut => 2f * Smoothstep(lerpValue / 2f + 0.5f) - 1f,
        _ => lerpValue,
    };

    private static float Smoothstep(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Eases from <paramref name="a"/> at time <paramref name="p"/> to <paramref name="b"/> at time <paramref name="q"/>; flat outside.</summary>
    private static float EaseInOut(float a, float p, float b, float q, float t) =>
        q == p ? a : a + (b - a) * Smoothstep((t - p) / (q - p));

    private static void Run(Action?[] action)
    {
        foreach (var callback in action) callback?.Invoke();
    }
}
