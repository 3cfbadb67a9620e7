using System.Numerics;
using Engine.Core;
using Engine.Ui;
using PuzzleAr.Scenes;
using Quillfen.AR;

namespace PuzzleAr.Shell;

/// <summary>Builds the AR warning: a dimmed backdrop, a card with one short paragraph and one big confirm button.</summary>
public static class ARWarningPanel
{
    private const string Message =
        "Before you start, look around you. Mind your surroundings while you hold up the camera, " +
        "and children should play with an adult nearby.";

    private const string ConfirmLabel = "I understand";

    private static readonly Color Backdrop = Theme.Ink.WithAlpha(0.45f);
    private const float CardWidth = 560;
    private const float CardHeight = 260;
    private const float Padding = Theme.Space2XL;
    private const float ConfirmHeight = 64;

    /// <summary>
    /// Adds the warning, hidden, as the last child of <paramref name="parent"/>, covering it; activating
    /// its node shows it, or removes it at once when it was confirmed earlier in the run. The backdrop
    /// takes the pointer, so nothing underneath is tapped while the warning shows.
    /// </summary>
    public static ARWarning Build(Node parent)
    {
        var root = UiFactory.Fill(parent, "ARWarning");
        root.SetActive(false);
        root.AddComponent(new Image { Color = Backdrop });
        var card = UiFactory.Place(root, "card", Anchor.Centre, size: new Vector2(CardWidth, CardHeight));
        UiFactory.Panel(card, Theme.Surface, Theme.CardRadius, shadow: true);
        card.AddComponent(new FitPanel { fullWidth = CardWidth });

        var text = UiFactory.Place(card, "warningText", Anchor.TopCentre, stretch: Axes.X,
            size: new Vector2(-2 * Padding, CardHeight - 3 * Padding - ConfirmHeight), offset: new Vector2(0, -Padding));
        UiFactory.Label(text, Message, Theme.Body, Theme.CardNameSize, Theme.Ink, TextAnchor.MiddleCenter);

        var warning = root.AddComponent(new ARWarning());
        // A message with one answer: Escape and Enter both confirm it.
        root.AddComponent(new KeyPanel { Back = warning.OnOkayClick, Submit = warning.OnOkayClick });
        var confirm = UiFactory.Place(card, "okayButton", Anchor.BottomCentre, stretch: Axes.X,
            size: new Vector2(-2 * Padding, ConfirmHeight), offset: new Vector2(0, Padding));
        UiFactory.Button(confirm, ConfirmLabel, Theme.Primary, Color.White, warning.OnOkayClick);
        confirm.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = Theme.CardNameSize;
        return warning;
    }
}
