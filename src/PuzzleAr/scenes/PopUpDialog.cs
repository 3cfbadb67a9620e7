/*
 * Builds the modal dialog once, as a node tree with a PopUp component that holds references into
 * it. Build makes the canvas, backdrop and card, then the PopUp, and only then the two buttons,
 * since their handlers are methods of that instance. The finished PopUp joins the canvas root
 * last, when its fields are set, and is returned to the caller.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using PuzzleAr.Delivery;
using Quillfen;

namespace PuzzleAr.Scenes;

/// <summary>
/// The pop-up dialog's content: a layer of its own above every other, a dimmed backdrop that takes the
/// pointer, and a centred card with the title, the text and the buttons (Cancel plain, OK primary).
/// </summary>
public static class PopUpDialog
{
    /// <summary>
    /// The menu scene's own layers stop at 100, the splash, so this one sorts above them.
    /// </summary>
    public const int SortOrder = 1000;

    private const float Width = 600;
    private const float Height = 300;
    private const float Padding = 32;
    private const float ButtonWidth = 180;
    /// <summary>
    /// Ends 12 units above the text, which starts at TextTop = 52.
    /// </summary>
    private const float TitleHeight = 40;

    /// <summary>The text begins this far below the top padding, under the title.</summary>
    private const float TextTop = 52;

    public static PopUp Build(Scene scene)
    {
        var root = UiFactory.Canvas(scene, nameof(PopUp), SortOrder);
        var layer = root.GetComponent<Canvas>()!;
        // Filled in before the card, so it lies beneath it; RaycastTarget is not switched off
        // here, as it is on purely decorative images.
        UiFactory.Fill(root, "backdrop").AddComponent(new Image { Color = Theme.Dim });
        var panel = UiFactory.Place(root, nameof(PopUp.panelToAnimate), Anchor.BottomLeft, Anchor.Centre, size: new Vector2(Width, Height));
        UiFactory.Panel(panel, Theme.Surface, Theme.CardRadius, shadow: true);
        var title = UiFactory.Place(panel, nameof(PopUp.titleText), Anchor.TopCentre, stretch: Axes.X, size: new Vector2(-2 * Padding, TitleHeight), offset: new Vector2(0, -Padding));
        // The negative size is what the stretched box gives up: 64 of the card's 600 width,
        // leaving 536, and in height both paddings, the title band, the button row and a gap.
        var text = UiFactory.Place(panel, nameof(PopUp.descriptionText), Anchor.TopCentre, stretch: Axes.Both,
            size: new Vector2(-2 * Padding, -(2 * Padding + TextTop + Theme.ButtonHeight + Theme.SpaceL)), offset: new Vector2(0, -(Padding + TextTop)));
        var buttons = UiFactory.Place(panel, "buttons", Anchor.BottomCentre, size: new Vector2(0, Theme.ButtonHeight), offset: new Vector2(0, Padding));
        var popUp = new PopUp
        {
            dialogLayer = layer,
            panelToAnimate = panel.RectTransform,
            titleText = UiFactory.Label(title, "", Theme.Heading, Theme.HeadingSize, Theme.Ink, TextAnchor.MiddleCenter),
            descriptionText = UiFactory.Label(text, "", Theme.Body, Theme.BodySize, Theme.Ink, TextAnchor.MiddleCenter),
            simpleHorizontalLayoutGroup = buttons.AddComponent(new SimpleHorizontalLayoutGroup
            {
                spacing = 16,
                childAlignment = TextAnchor.MiddleCenter,
                widthSetting = SimpleLayout.SizeSetting.ChangeLayoutSize,
            }),
        };
        popUp.cancelButton = DialogButton(buttons, nameof(PopUp.cancelButton), "$cancel", Theme.Paper, Theme.Ink, popUp.OnCancelClick);
        popUp.okButton = DialogButton(buttons, nameof(PopUp.okButton), "$ok", Theme.Primary, Color.White, popUp.OnOkayClick);
        // Submit shares the OK button's handler, while Back has one of its own, separate from
        // Cancel's.
        root.AddComponent(new KeyPanel { Back = popUp.OnBackKey, Submit = popUp.OnOkayClick });
        return root.AddComponent(popUp);
    }

    private static Button DialogButton(Node row, string name, string key, Color color, Color labelColor, Action onClick)
    {
        // Created directly under the row, so the order of calls sets the order of children:
        // Cancel, then OK.
        var node = new Node(name, row);
        node.RectTransform.SizeDelta = new Vector2(ButtonWidth, Theme.ButtonHeight);
        return UiFactory.LocalizedButton(node, key, color, labelColor, onClick);
    }
}
