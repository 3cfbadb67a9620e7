namespace Engine.Ui;

/// <summary>
/// A value over time through keys (opacity curves of fades): cubic Hermite between neighbouring
/// keys, held flat before the first key and after the last. Automatic slopes are flat at the ends
/// and at turning points, and elsewhere follow the neighbours, so the curve passes through every
/// key without overshooting it.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> keys = new();

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var key in keys) AddKey(key);
    }

    /// <summary>Keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>Time of the last key (0 without keys).</summary>
    public float Duration => keys.Count == 0 ? 0f : keys[^1].Time;

    /// <summary>From (t0, v0) to (t1, v1), starting and ending flat.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Adds a key in time order; a key at the same time as an existing one replaces it.</summary>
    public void AddKey(Keyframe key)
    {
        var at = keys.FindIndex(k => k.Time >= key.Time);
        if (at < 0) keys.Add(key);
        else if (keys[at].Time == key.Time) keys[at] = key;
        else keys.Insert(at, key);
    }

    public void AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float time)
    {
        if (keys.Count == 0) return 0f;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        var i = 0;
        while (keys[i + 1].Time < time) i++;
        var a = keys[i];
        var b = keys[i + 1];
        var dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        var s = (time - a.Time) / dt;
        var m0 = (a.OutTangent ?? AutoSlope(i)) * dt;
        var m1 = (b.InTangent ?? AutoSlope(i + 1)) * dt;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * m0 + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * m1;
    }

    private float AutoSlope(int index)
    {
        if (index == 0 || index == keys.Count - 1) return 0f;
        var before = keys[index - 1];
        var key = keys[index];
        var after = keys[index + 1];
        var slopeBefore = (key.Value - before.Value) / (key.Time - before.Time);
        var slopeAfter = (after.Value - key.Value) / (after.Time - key.Time);
        // A turning point stays flat, so the curve never overshoots the key.
        if (slopeBefore * slopeAfter <= 0f) return 0f;
        // Capped at three times the gentler neighbouring slope, so a steep neighbour cannot make
        // the curve swing past a key (the monotone cubic condition).
        var slope = (after.Value - before.Value) / (after.Time - before.Time);
        var limit = 3f * MathF.Min(MathF.Abs(slopeBefore), MathF.Abs(slopeAfter));
        return Math.Clamp(slope, -limit, limit);
    }
}
