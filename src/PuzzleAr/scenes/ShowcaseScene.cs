/*
 * Lays out a page with a header, a grid of six cards and a control panel, then adds the Showcase
 * component that moves them. Build creates the cards and controls first, because Showcase takes
 * references to the grid, slider and labels. The shuffle button comes last, since its handler is a
 * method of that component. Positions count from the anchored edge with y pointing up, so negative
 * offsets go down from the top.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Quillfen;

namespace PuzzleAr.Scenes;

/// <summary>
/// A small showcase of the toolkit: a grid of tilted cards that pop in, a slider that sets their tilt,
/// a button that deals them again, and rich text.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>
    /// Six entries fill the grid's three columns and two rows exactly; another one needs a larger
    /// rowCount or columnCount and a larger cardGrid. The order here is also the order in which the
    /// cards pop in.
    /// </summary>
    private static readonly (string Name, string Colour)[] Cards =
    [
        ("Ocean", "#3A86FF"), ("Forest", "#2A9D8F"), ("Sunset", "#FF6B4A"),
        ("Meadow", "#8AC926"), ("Castle", "#9B5DE5"), ("Harbour", "#FFC53D"),
    ];

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene, "Canvas");
        UiFactory.Panel(UiFactory.Fill(canvas, "background"), Theme.Paper, 0).RaycastTarget = false;

        var header = UiFactory.Place(canvas, "header", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -Theme.Margin), new Vector2(-2 * Theme.Margin, 56));
        UiFactory.Label(header, "PuzzleAr", Theme.Heading, Theme.TitleSize, Theme.Ink);
        // Shares the header's band: anchored to its right edge, 400 wide and, with a height of 0
        // on the stretched axis, as tall as the header.
        var subtitle = UiFactory.Place(header, "subtitle", new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(400, 0));
        UiFactory.Label(subtitle, "Toolkit showcase", Theme.Body, Theme.BodySize, Theme.InkSecondary, TextAnchor.MiddleRight);

        // Sized for exactly three cards of 240 by two of 230 with the gaps between them; these
        // numbers must match childWidth, childHeight and the counts below.
        var grid = UiFactory.Place(canvas, "cardGrid", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(Theme.Margin, -120), new Vector2(3 * 240 + 2 * Theme.Gap, 2 * 230 + Theme.Gap));
        var layout = grid.AddComponent(new SimpleGridLayoutGroup
        {
            padding = new RectOffset(),
            spacing = new Vector2(Theme.Gap, Theme.Gap),
            childAlignment = TextAnchor.UpperLeft,
            startCorner = SimpleGridLayoutGroup.Corner.UpperLeft,
            columnCount = 3,
            rowCount = 2,
            childWidth = 240,
            childHeight = 230,
        });
        foreach (var (name, colour) in Cards) BuildCard(grid, name, Color.Hex(colour));

        // Its contents are placed by fixed distances from the top: heading 24 to 60, slider 84 to
        // 100, button from 132, count 196 to 224. The text at the bottom begins at 484 - 24 - 220
        // = 240, which leaves 16 under the count.
        var panel = UiFactory.Place(canvas, "controls", Vector2.One, Vector2.One, Vector2.One, new Vector2(-Theme.Margin, -120), new Vector2(400, 484));
        UiFactory.Panel(panel, Theme.Surface, Theme.CardRadius, shadow: true);
        var heading = UiFactory.Place(panel, "tiltHeading", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(-48, 36));
        var tiltLabel = UiFactory.Label(heading, "", Theme.Heading, Theme.HeadingSize, Theme.Ink);
        var slider = UiFactory.Slider(
            UiFactory.Place(panel, "tiltSlider", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(-48, 16)),
            0, 8, 3, Theme.Secondary);

        // The count begins 196 - 132 = 64 below this button's top, so Theme.ButtonHeight must stay
        // under 64 to keep them apart.
        var shuffle = UiFactory.Place(panel, "shuffleButton", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -132), new Vector2(-48, Theme.ButtonHeight));
        var count = UiFactory.Place(panel, "shuffleCount", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -196), new Vector2(-48, 28));
        var countLabel = UiFactory.Label(count, "", Theme.Body, Theme.BodySize, Theme.InkSecondary, TextAnchor.MiddleCenter);

        var about = UiFactory.Place(panel, "about", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(-48, 220));
        var aboutText = UiFactory.Label(about,
            "Every card is <b>tilted a little</b>, like puzzle boxes on a table. Drag the slider to tilt them more, " +
            "or tap <color=#FF6B4A><b>Shuffle</b></color> to deal them again.\n\n" +
            "Text is laid out by our own engine: <color=#1FA39A>colours</color>, <b>bold</b> and " +
            "<link=showcase><color=#0000FF>links</color></link> all wrap together.",
            Theme.Body, Theme.BodySize, Theme.Ink, TextAnchor.UpperLeft);
        // Makes the label read the tags in its text as formatting instead of showing them as
        // written.
        aboutText.RichText = true;

        var controller = canvas.AddComponent(new Showcase
        {
            grid = layout,
            tiltSlider = slider,
            tiltLabel = tiltLabel,
            shuffleCount = countLabel,
        });
        UiFactory.Button(shuffle, "Shuffle the cards", Theme.Primary, Color.White, controller.Shuffle);
    }

    private static void BuildCard(Node grid, string name, Color colour)
    {
        // Gets no place or size here; the grid's layout gives it both when Showcase.Start calls
        // BuildLayout.
        var card = new Node(name, grid);
        UiFactory.Panel(card, Theme.Surface, Theme.CardRadius, shadow: true);
        // In a card 230 high the thumbnail spans 12 to 172 from the top and the name 180 to 220,
        // so 8 is free between them and 10 below. Both are 240 - 24 = 216 wide.
        var thumbnail = UiFactory.Place(card, "thumbnail", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(-24, 160));
        UiFactory.Panel(thumbnail, colour, 12).RaycastTarget = false;
        var label = UiFactory.Place(card, "name", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(-24, 40));
        UiFactory.Label(label, name, Theme.Heading, Theme.CardNameSize, Theme.Ink, TextAnchor.MiddleCenter);
    }
}
