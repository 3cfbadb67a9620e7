using System.Numerics;
using Engine.Core;
using Engine.Ui;
using PuzzleAr.Shell;

namespace PuzzleAr.Scenes;

/// <summary>
/// The notice layer: a <see cref="NoticeBoard"/> over the whole screen that takes no taps itself,
/// and its card: white, a sunflower badge with "!" on the left, the text, and a close button.
/// </summary>
public static class NoticeCard
{
    private const float Width = 640;
    private const float BadgeSize = 40;
    private const float Inset = 20;

    public static NoticeBoard Build(Node canvas) =>
        UiFactory.Fill(canvas, nameof(NoticeBoard)).AddComponent(new NoticeBoard { noticeTemplate = Template, bottom = 56, padding = 2 * Inset });

    public static Node Template()
    {
        var card = new Node("notice");
        card.RectTransform.Place(Anchor.BottomCentre, Anchor.BottomCentre);
        card.RectTransform.SizeDelta = new Vector2(Width, 96);
        UiFactory.Panel(card, Theme.Surface, Theme.CardRadius, shadow: true);
        card.AddComponent(new FitPanel { fullWidth = Width });
        card.AddComponent(new KeyPanel());

        var textLeft = Inset + BadgeSize + Theme.SpaceL;
        var textRight = Inset + Theme.IconButtonSize + Theme.SpaceM;
        var text = UiFactory.Place(card, "text", Anchor.CentreLeft, stretch: Axes.Both,
            size: new Vector2(-(textLeft + textRight), -2 * Inset), offset: new Vector2(textLeft, 0));
        // The text comes first in the tree: the board takes the card's first label for it.
        UiFactory.Label(text, "", Theme.Body, Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);

        var badge = UiFactory.Place(card, "badge", Anchor.TopLeft, size: new Vector2(BadgeSize), offset: new Vector2(Inset, -Inset));
        UiFactory.Panel(badge, Theme.Accent, BadgeSize / 2).RaycastTarget = false;
        UiFactory.Label(UiFactory.Fill(badge, "mark"), "!", Theme.Heading, Theme.CardNameSize, Theme.Ink, TextAnchor.MiddleCenter);


        var top = UiFactory.Place(card, "top", Anchor.TopCentre, stretch: Axes.X,
            size: new Vector2(-2 * (Inset - Theme.SpaceXS), Theme.IconButtonSize), offset: new Vector2(0, -(Inset - Theme.SpaceXS)));
        MenuScene.IconButton(top, "closeButton", 0, MenuIcons.Close, Theme.Ink);
        return card;
    }
}
