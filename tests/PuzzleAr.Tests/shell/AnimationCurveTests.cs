using PuzzleAr.Shell;

namespace PuzzleAr.Tests.Shell;

public class AnimationCurveTests
{
    private static AnimationCurve Curve(params float[] timesAndValues) =>
        new(timesAndValues.Chunk(2).Select(pair => new Keyframe(pair[0], pair[1])).ToArray());

    public static TheoryData<float[], float, float> Samples => new()
    {
        // Two keys: flat at both ends, half way at the middle, held outside.
        { [0, 1, 2, 0], -1f, 1f },
        { [0, 1, 2, 0], 0f, 1f },
        { [0, 1, 2, 0], 1f, 0.5f },
        { [0, 1, 2, 0], 2f, 0f },
        { [0, 1, 2, 0], 3f, 0f },
        // Keys given out of order are put in time order.
        { [2, 0, 0, 1], 1f, 0.5f },
        // A plateau stays exactly flat between its keys.
        { [0, 0, 0.5f, 1, 1.5f, 1, 2, 0], 1f, 1f },
        { [0, 0, 0.5f, 1, 1.5f, 1, 2, 0], 0.25f, 0.5f },
        // A rising inner key takes the slope between its neighbours (1.5 here).
        { [0, 0, 1, 1, 2, 3], 0.5f, 0.3125f },
        { [0, 0, 1, 1, 2, 3], 1f, 1f },
        // No keys, and a single key.
        { [], 5f, 0f },
        { [3, 0.7f], -2f, 0.7f },
        { [3, 0.7f], 9f, 0.7f },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void TheCurvePassesThroughItsKeysWithAutomaticTangents(float[] keys, float time, float expected) =>
        Assert.Equal(expected, Curve(keys).Evaluate(time), 5);

    [Theory]
    [InlineData(new float[] { 0, 0, 1, 1, 2, 0 })]
    [InlineData(new float[] { 0, 0, 1, 0.1f, 2, 3, 3, 3.05f })]
    [InlineData(new float[] { 0, 1, 0.2f, 0, 0.4f, 0, 1, 1 })]
    public void TheCurveNeverLeavesTheRangeOfTheKeysItLiesBetween(float[] keys)
    {
        var curve = Curve(keys);
        var times = keys.Where((_, i) => i % 2 == 0).ToArray();
        var values = keys.Where((_, i) => i % 2 == 1).ToArray();
        for (var i = 1; i < times.Length; i++)
        {
            var (low, high) = (MathF.Min(values[i - 1], values[i]), MathF.Max(values[i - 1], values[i]));
            for (var s = 0; s <= 100; s++)
                Assert.InRange(curve.Evaluate(times[i - 1] + (times[i] - times[i - 1]) * s / 100f), low - 1e-5f, high + 1e-5f);
        }
    }
}
