namespace Bench;

/// <summary>Which frame of a clip a benchmark takes next.</summary>
public sealed class FrameCursor(int count)
{
    private int next;
    private int step = 1;

    /// <summary>The next frame, going back and forth, so a followed picture's motion never jumps.</summary>
    public int BackAndForth()
    {
        if (next + step < 0 || next + step >= count) step = -step;
        return next += step;
    }

    /// <summary>The next frame, starting over after the last.</summary>
    public int Round() => next = (next + 1) % count;
}
