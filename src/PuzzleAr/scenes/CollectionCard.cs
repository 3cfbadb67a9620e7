using System.Numerics;
using Engine.Core;
using Engine.Ui;
using PuzzleAr.Catalogue;

namespace PuzzleAr.Scenes;

/// <summary>
/// The card of one collection: a white rounded body (the part that tilts) with the thumbnail on
/// top, the name below, and a round badge: play when installed, download when not.
/// </summary>
public static class CollectionCard
{
    /// <summary>The white border around the thumbnail.</summary>
    private const float Inset = Theme.SpaceM;

    private const float NameInset = Theme.SpaceL;
    private const float NameHeight = 56;
    private const float BadgeSize = 52;
    private const float BadgeIconInset = 13;
    private const float PictureRadius = 8;

    // The soft shadow's blur and drop, and the corners of the tilted body, stay within this of the card.
    private const float DrawnBeyondCard = 32;

    public static Node Template()
    {
        var card = new Node(nameof(PuzzleCollection));
        card.RectTransform.SizeDelta = new Vector2(MenuScene.CardWidth, MenuScene.CardHeight);
        card.AddComponent(new CullBounds { Margin = DrawnBeyondCard });
        var body = UiFactory.Fill(card, nameof(PuzzleCollection.cardTransform));
        var surface = UiFactory.Panel(body, Theme.Surface, Theme.CardRadius, shadow: true);

        // The thumbnail leaves the inset on three sides and the name's band at the bottom.
        var picture = UiFactory.Place(body, nameof(PuzzleCollection.thumbnail), Anchor.Centre, stretch: Axes.Both,
            size: new Vector2(-2 * Inset, -(Inset + NameHeight)), offset: new Vector2(0, (NameHeight - Inset) / 2));
        var thumbnail = picture.AddComponent(new RawImage { RaycastTarget = false, Color = Theme.Track });
        picture.AddComponent(new CoverFit { image = thumbnail });
        UiFactory.Fill(picture, "corners").AddComponent(new Image { Sprite = MenuIcons.CornerCover(PictureRadius), Type = ImageType.Sliced, FillCenter = false, RaycastTarget = false });

        // The name runs from its inset on the left to a little before the badge on the right, and keeps
        // the card's inset below it: a name on two lines takes a smaller size rather than the edge.
        var name = UiFactory.Place(body, nameof(PuzzleCollection.cardNameText), Anchor.BottomLeft, stretch: Axes.X,
            size: new Vector2(-(NameInset + Inset + BadgeSize + Theme.SpaceS), NameHeight - Inset), offset: new Vector2(NameInset, Inset));
        var label = UiFactory.Label(name, "", Theme.Heading, Theme.CardNameSize, Theme.Ink);
        label.LineSpacing = 0.9f;
        name.AddComponent(new ShrinkToFit { label = label });

        var collection = card.AddComponent(new PuzzleCollection
        {
            cardTransform = body,
            cardNameText = label,
            playView = Badge(body, nameof(PuzzleCollection.playView), Theme.Secondary, MenuIcons.Play, 3),
            downloadView = Badge(body, nameof(PuzzleCollection.downloadView), Theme.Primary, MenuIcons.Download, 0),
            thumbnail = thumbnail,
            downloadMarker = true,
        });
        card.AddComponent(new Button { TargetGraphic = surface }).OnClick.AddListener(collection.OnPuzzleClick);
        return card;
    }

    /// <summary>A round coloured badge at the lower right, half over the thumbnail's edge, with a white icon.</summary>
    private static Node Badge(Node body, string name, Color color, Engine.Media.Sprite icon, float iconShift)
    {
        var badge = UiFactory.Place(body, name, Anchor.BottomRight, Anchor.CentreRight,
            size: new Vector2(BadgeSize), offset: new Vector2(-Inset, NameHeight - Theme.SpaceXS));
        UiFactory.Panel(badge, color, BadgeSize / 2, shadow: true).RaycastTarget = false;
        var glyph = UiFactory.Place(badge, "icon", Anchor.Centre, stretch: Axes.Both,
            size: new Vector2(-2 * BadgeIconInset), offset: new Vector2(iconShift, 0));
        glyph.AddComponent(new Image { Sprite = icon, Color = Color.White, RaycastTarget = false });
        return badge;
    }
}
