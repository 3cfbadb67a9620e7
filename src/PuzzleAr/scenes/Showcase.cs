/*
 * Animates the cards under a grid and keeps two labels in step with the slider and the deal count.
 * Deal gives each card a random direction, and a card's angle is that direction times the slider's
 * value. Start must run before the other methods are of use, as it makes the first deal.
 */
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Quillfen;

namespace PuzzleAr.Scenes;

/// <summary>Runs the showcase: cards pop in one by one, the slider sets their tilt, the button deals them again.</summary>
public sealed class Showcase : Component
{
    public const float PopInterval = 0.08f;
    public const float TurnTime = 0.25f;

    public SimpleGridLayoutGroup grid = null!;
    public Slider tiltSlider = null!;
    public Text tiltLabel = null!;
    public Text shuffleCount = null!;

    /// <summary>
    /// One factor from -1 to 1 per card, matched to the grid's children by index, so cards added or
    /// reordered need a new Deal.
    /// </summary>
    private readonly List<float> directions = new();
    private int shuffles;

    /// <summary>How many times the cards have been dealt again.</summary>
    public int Shuffles => shuffles;

    protected override void Start()
    {
        grid.BuildLayout();
        tiltSlider.OnValueChanged.AddListener(_ => ApplyTilt());
        Deal();
        var cards = grid.Node.Children;
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            // Hidden at zero scale until its turn: card 0 starts at once, card 5 after 5 * 0.08 =
            // 0.4 seconds.
            card.LocalScale = System.Numerics.Vector3.Zero;
            StartRoutine(Coroutines.InvokeAction(i * PopInterval, [() => StartRoutine(Coroutines.ScaleSpawn(card, System.Numerics.Vector3.One, null))]));
        }
        UpdateLabels();
    }

    /// <summary>Deals the cards again: each turns smoothly to a fresh tilt.</summary>
    public void Shuffle()
    {
        shuffles++;
        // ToList reads the angles now; a lazy query would be read after Deal has already
        // overwritten them.
        var before = grid.Node.Children.Select(c => c.LocalAngleZ).ToList();
        Deal();
        var cards = grid.Node.Children;
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            // With direction -0.5 and the slider at 3 the card turns to -1.5 degrees.
            var target = directions[i] * tiltSlider.Value;
            StartRoutine(Coroutines.FloatLerp(angle => card.LocalAngleZ = angle, before[i], target, TurnTime, Coroutines.LerpType.SmoothOut));
        }
        UpdateLabels();
    }

    private void Deal()
    {
        directions.Clear();
        foreach (var card in grid.Node.Children)
        {
            directions.Add(Rng.Range(-1f, 1f));
            card.LocalAngleZ = directions[^1] * tiltSlider.Value;
        }
    }

    private void ApplyTilt()
    {
        var cards = grid.Node.Children;
        for (var i = 0; i < cards.Count; i++) cards[i].LocalAngleZ = directions[i] * tiltSlider.Value;
        UpdateLabels();
    }

    private void UpdateLabels()
    {
        tiltLabel.Content = "Tilt up to " + tiltSlider.Value.ToString("0.0", CultureInfo.InvariantCulture) + "°";
        shuffleCount.Content = shuffles == 1 ? "Shuffled once" : $"Shuffled {shuffles} times";
    }
}
