/*
 * Checks the values an animation curve gives at, between and beyond its keys. The curves are built
 * from keyframes, by EaseInOut or key by key, then sampled with Evaluate; the tests compare single
 * points or step finely through time to catch overshoot. No engine or scene is needed.
 */
using Engine.Ui;

namespace Engine.Tests.Ui;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0.8f)]
    [InlineData(0f, 0.8f)]
    [InlineData(0.25f, 0.8f * (1 - 0.15625f))] // smoothstep at a quarter: 0.15625
    [InlineData(0.5f, 0.4f)]
    [InlineData(1f, 0f)]
    [InlineData(3f, 0f)]
    public void ATwoKeyCurvePassesThroughItsKeysAndEasesBetweenThem(float time, float expected)
    {
        // Times outside 0 to 1 take the value of the nearest end key, so -1 gives 0.8 and 3 gives
        // 0.
        var skip = AnimationCurve.EaseInOut(0, 0.8f, 1, 0);
        Assert.Equal(expected, skip.Evaluate(time), 5);
    }

    [Fact]
    public void AFadeInHoldFadeOutCurveStaysWithinItsKeys()
    {
        var show = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(2, 1), new Keyframe(2.5f, 0));
        Assert.Equal(2.5f, show.Duration);
        foreach (var key in show.Keys) Assert.Equal(key.Value, show.Evaluate(key.Time), 5);
        // The flat stretch between two keys of value 1 is where a smooth curve would bulge above
        // 1.
        for (var t = 0f; t <= 2.5f; t += 0.01f) Assert.InRange(show.Evaluate(t), -1e-5f, 1f + 1e-5f);
        Assert.Equal(1f, show.Evaluate(1.2f), 5);
    }

    [Fact]
    public void UnevenKeysNeverSwingPastTheirNeighbours()
    {
        // A gentle rise then a steep one: a plain neighbour slope at the middle key dips below 0 before it.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 0.1f), new Keyframe(2, 3));
        var previous = curve.Evaluate(0);
        for (var t = 0.01f; t <= 2f; t += 0.01f)
        {
            var value = curve.Evaluate(t);
            Assert.True(value >= previous - 1e-5f, $"falls at {t}: {value} after {previous}");
            previous = value;
        }
        Assert.Equal(0.1f, curve.Evaluate(1), 5);
    }

    [Fact]
    public void KeysAreKeptInTimeOrderAndExplicitSlopesAreUsed()
    {
        var curve = new AnimationCurve();
        // A curve without keys gives 0.
        Assert.Equal(0f, curve.Evaluate(1));
        curve.AddKey(1, 1);
        curve.AddKey(0, 0);
        curve.AddKey(1, 2); // replaces the key at 1
        Assert.Equal([0f, 1f], curve.Keys.Select(k => k.Time));
        Assert.Equal(2f, curve.Evaluate(1));
        // Slopes of 1 at both ends make a straight line; the default easing would give 0.216 at
        // 0.3.
        var linear = new AnimationCurve(new Keyframe(0, 0, OutTangent: 1), new Keyframe(1, 1, InTangent: 1));
        Assert.Equal(0.3f, linear.Evaluate(0.3f), 5);
    }
}
