using System.Collections;
using Engine.Core;
using Engine.Ui;

namespace PuzzleAr.Catalogue;

/// <summary>
/// Cycles a picture element through a list of pictures: darken to black, switch to another picture
/// chosen at random, brighten, hold, and again, for as long as the node is active. The list is the
/// caller's (not copied, not owned); a new one is used from the next change of picture on.
/// </summary>
public abstract class PictureFader<TPicture> : Component where TPicture : class
{
    /// <summary>Draws in all when the chosen picture keeps being the one already shown.</summary>
    private const int MaxDraws = 101;

    private static readonly Color Black = new(0, 0, 0, 1);
    private static readonly Color Untinted = new(1, 1, 1, 1);

    /// <summary>How long a picture stays at full brightness, in seconds.</summary>
    public float timeToShowImage = 5;

    /// <summary>Duration of each fade, to black and back, in seconds.</summary>
    public float fadeTime = 1;

    /// <summary>The pictures to choose from now.</summary>
    protected abstract IReadOnlyList<TPicture> Pictures { get; }

    /// <summary>The picture the element shows.</summary>
    protected abstract TPicture? Shown { get; set; }

    /// <summary>Tweens the element's colour to <paramref name="target"/> over <see cref="fadeTime"/>.</summary>
    protected abstract IEnumerator TintTo(Color target);

    protected override void Awake() => StartRoutine(FaderRator());

    /// <summary>One cycle; the last step starts the next one.</summary>
    public IEnumerator FaderRator()
    {
        yield return TintTo(Black);
        // An empty list leaves the picture as it is until pictures are handed over.
        if (Pictures.Count > 0) Shown = Choose(Pictures, Shown, Rng.Range);
        yield return TintTo(Untinted);
        yield return Wait.Seconds(timeToShowImage);
        StartRoutine(FaderRator());
    }

    /// <summary>
    /// A picture drawn uniformly from <paramref name="pictures"/>, drawn again while it is
    /// <paramref name="current"/>, at most <see cref="MaxDraws"/> draws in all; the last draw is taken as it falls.
    /// </summary>
    internal static TPicture Choose(IReadOnlyList<TPicture> pictures, TPicture? current, Func<int, int, int> draw)
    {
        var next = pictures[draw(0, pictures.Count)];
        for (var draws = 1; draws < MaxDraws && ReferenceEquals(next, current); draws++) next = pictures[draw(0, pictures.Count)];
        return next;
    }
}
