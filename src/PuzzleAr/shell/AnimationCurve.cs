namespace PuzzleAr.Shell;

/// <summary>
/// A value over time through a list of keys, with automatic tangents: the first and last keys are
/// flat, an inner key takes the slope between its neighbours, limited so that the curve never
/// overshoots its keys (a peak or plateau stays flat). Before the first key and after the last the
/// curve holds their values; a curve without keys is 0.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] keys;
    private readonly float[] tangents;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = keys.OrderBy(k => k.Time).ToArray();
        tangents = new float[this.keys.Length];
        for (var i = 1; i < this.keys.Length - 1; i++) tangents[i] = AutoTangent(i);
    }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => keys;

    public float Evaluate(float time)
    {
        if (keys.Length == 0) return 0f;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        var i = 1;
        while (keys[i].Time < time) i++;
        var (a, b) = (keys[i - 1], keys[i]);
        var span = b.Time - a.Time;
        var s = (time - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        // Cubic Hermite segment between the two keys.
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * span * tangents[i - 1] +
               (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * span * tangents[i];
    }

    private float AutoTangent(int i)
    {
        var before = Slope(keys[i - 1], keys[i]);
        var after = Slope(keys[i], keys[i + 1]);
        if (before * after <= 0f) return 0f;
        var central = (keys[i + 1].Value - keys[i - 1].Value) / (keys[i + 1].Time - keys[i - 1].Time);
        // Three times the gentler slope is the most a monotone cubic can take without overshooting.
        var limit = 3f * MathF.Min(MathF.Abs(before), MathF.Abs(after));
        return MathF.Sign(central) * MathF.Min(MathF.Abs(central), limit);
    }

    private static float Slope(Keyframe a, Keyframe b) =>
        b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;
}
