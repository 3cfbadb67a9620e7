/*
 * Builds the information panel and its PIN gate on one canvas layer, connecting their controls to
 * the components that run them. The panel's delete button deletes nothing itself: it opens the
 * gate and hands it the settings' delete action. The facts are stacked by a running y that each
 * line moves further down, and the finished stack sets the height of the scrolled content.
 * AboutPanel is given the value texts and the progress bar, while PinPanel is given the stars and
 * receives the keypad's presses.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using PuzzleAr.Catalogue;
using PuzzleAr.Delivery;
using Quillfen.SimpleLocalization;

namespace PuzzleAr.Scenes;

/// <summary>
/// The information panel (what the app is, where its puzzles live, where they come from, the licences
/// of what it is built with) and, above it, the PIN gate in front of its one grown-up action: deleting
/// every installed collection. Both are hidden until the hidden trigger on the app's mark opens them.
/// </summary>
public static class InformationScreen
{
    /// <summary>
    /// Canvas order of the whole layer. The panel and the gate share it, so which of the two is in
    /// front depends on their sibling order.
    /// </summary>
    public const int SortOrder = 30;

    /// <summary>
    /// Goes straight into a label without a localization key, so it reads the same in every
    /// language. Its line is 96 high less a 24 title, which leaves 72 for the wrapped text; a
    /// longer list needs a taller line.
    /// </summary>
    private const string Licences =
        "Quicksand and Lato fonts: SIL Open Font License 1.1 · raylib and Raylib-cs: zlib licence · " +
        "OpenCV and OpenCvSharp: Apache License 2.0 · AWS SDK for .NET: Apache License 2.0 · " +
        "StbImageSharp, StbImageWriteSharp, StbTrueTypeSharp: public domain · .NET: MIT licence";

    private const float Width = 760;
    private const float Height = 680;
    private const float Padding = 32;
    private const float FactsTop = Padding + 60;
    /// <summary>
    /// Room kept free at the card's foot: the padding, the delete button and a gap, so that the
    /// scrolled facts end above the button.
    /// </summary>
    private const float FactsBottom = Padding + Theme.ButtonHeight + Theme.SpaceL;
    private const float KeySize = 56;
    private const float KeyGap = 10;
    private const float LabelHeight = 24;
    private const float ValueLineHeight = 26;
    private const float DeleteAllWidth = 300;
    private const float PinWidth = 480;
    /// <summary>
    /// Holds, from the top, the stars at 84 to 140 and, from the bottom, 32 of padding and a keypad
    /// 254 high. That leaves 14 between stars and keys, so changing a key size or gap means
    /// checking this height again.
    /// </summary>
    private const float PinHeight = 440;
    private const float StarsTop = 84;
    /// <summary>
    /// As wide as four keys with their gaps: 4 * 56 + 3 * 10 = 254.
    /// </summary>
    private const float StarsWidth = 4 * KeySize + 3 * KeyGap;
    private const float StarsHeight = 56;
    private const float StarSize = 20;

    public static Information Build(Scene scene, ARMenu menu, SettingsCanvas settings, string unlockCode)
    {
        var layer = UiFactory.Canvas(scene, "infoLayer", SortOrder);
        var information = layer.AddComponent(new Information());
        // Built before the panel because the panel's delete action captures it.
        var pin = PinGate(layer, unlockCode);
        information.informationCollection = Panel(layer, menu, () => pin.Show(settings.DeleteAllCollections), information.Hide);
        // The panel was added to the layer after the gate and would cover it; moving the gate to
        // the end puts it in front again.
        pin.Node.SetAsLastSibling();
        return information;
    }

    private static Node Panel(Node layer, ARMenu menu, Action deleteAll, Action close)
    {
        var root = UiFactory.Fill(layer, nameof(Information.informationCollection));
        // Hidden from the start, so that not even the first frame's keys reach its key panel.
        root.SetActive(false);
        root.AddComponent(new Image { Color = Theme.Dim });
        root.AddComponent(new KeyPanel { Back = close });
        var card = UiFactory.Place(root, "card", Anchor.Centre, size: new Vector2(Width, Height));
        UiFactory.Panel(card, Theme.Surface, Theme.CardRadius, shadow: true);
        // In a small window the card shrinks below 760 by 680. The facts area is stretched with
        // the card and gives up the height, while title and button keep their distance from the
        // edges.
        card.AddComponent(new FitPanel { fullWidth = Width, fullHeight = Height });
        SettingsScreen.Title(card, "$infoTitle");
        SettingsScreen.CloseButton(card, close);

        // The facts scroll between the title and the button when the window is too low for them.
        var facts = UiFactory.Place(card, "facts", Anchor.TopCentre, stretch: Axes.Both,
            size: new Vector2(-2 * Padding, -(FactsTop + FactsBottom)), offset: new Vector2(0, -FactsTop));
        facts.AddComponent(new Image { Color = Color.Clear });
        var lines = UiFactory.Place(facts, "lines", Anchor.TopCentre, stretch: Axes.X);
        facts.AddComponent(new ScrollView { Viewport = facts.RectTransform, Content = lines.RectTransform });

        // Top of the next line, zero or negative because y grows upwards. The three facts take 50,
        // 50 and 76 plus 12 each, so "installed" starts at -212, "licences" at -280 and "hint" at
        // -388.
        var y = 0f;
        var about = new AboutPanel { arMenu = menu };
        about.versionText = Fact(lines, "version", "$infoVersion", ref y);
        about.contentRootText = Fact(lines, "contentRoot", "$infoContent", ref y);
        about.storeText = Fact(lines, "store", "$infoStore", ref y, lines: 2);

        var installed = Line(lines, "installed", ref y, 56);
        // The empty key leaves this title without a localization component; its text is left to
        // the TextAndProgressBar that receives it below.
        var title = Localized(UiFactory.Place(installed, "title", Anchor.TopLeft, stretch: Axes.X, size: new Vector2(0, LabelHeight)), "", Theme.SmallSize, Theme.InkSecondary);
        var bar = SettingsScreen.ProgressBar(UiFactory.Place(installed, "progressBar", Anchor.BottomLeft, stretch: Axes.X, size: new Vector2(0, LabelHeight)));
        about.installed = installed.AddComponent(new TextAndProgressBar { titleText = title, progressBar = bar });

        var licences = Line(lines, "licences", ref y, 96);
        Localized(UiFactory.Place(licences, "title", Anchor.TopLeft, stretch: Axes.X, size: new Vector2(0, LabelHeight)), "$infoLicences", Theme.SmallSize, Theme.InkSecondary);
        UiFactory.Label(UiFactory.Place(licences, "text", Anchor.TopLeft, stretch: Axes.Both, size: new Vector2(0, -LabelHeight), offset: new Vector2(0, -LabelHeight)), Licences, Theme.Body, Theme.SmallSize, Theme.Ink, TextAnchor.UpperLeft);

        var hint = Line(lines, "hint", ref y, 28);
        Localized(hint, "$infoHint", Theme.SmallSize, Theme.InkSecondary);
        // Has to follow the last line: y is then -428, which makes the content 428 high, the last
        // line's gap included. A line added after this would not count towards the scrolled
        // height.
        lines.RectTransform.SizeDelta = new Vector2(0, -y);

        var delete = UiFactory.Place(card, "deleteAllButton", Anchor.BottomCentre, size: new Vector2(DeleteAllWidth, Theme.ButtonHeight), offset: new Vector2(0, Padding));
        UiFactory.LocalizedButton(delete, "$deleteAllButton", Theme.Danger, Color.White, deleteAll);
        // Attached only once its texts and bar are assigned.
        root.AddComponent(about);
        return root;
    }

    /// <summary>The gate: a box with one star per digit, a keypad of ten digits, remove and confirm, and a close control.</summary>
    private static PinPanel PinGate(Node layer, string unlockCode)
    {
        var root = UiFactory.Fill(layer, nameof(PinPanel));
        root.AddComponent(new Image { Color = Theme.Dim });
        var card = UiFactory.Place(root, "card", Anchor.Centre, size: new Vector2(PinWidth, PinHeight));
        UiFactory.Panel(card, Theme.Surface, Theme.CardRadius, shadow: true);
        SettingsScreen.Title(card, "$pinTitle").FontSize = 20;

        var box = UiFactory.Place(card, nameof(PinPanel.inputImage), Anchor.TopCentre, size: new Vector2(StarsWidth, StarsHeight), offset: new Vector2(0, -StarsTop));
        var input = UiFactory.Panel(box, Theme.Paper, Theme.ButtonRadius);
        input.RaycastTarget = false;
        var stars = new Node[4];
        for (var i = 0; i < stars.Length; i++)
        {
            // Centres each star in its quarter of the box: for four stars the offsets are -95.25,
            // -31.75, 31.75 and 95.25 from the middle.
            stars[i] = UiFactory.Place(box, "star", Anchor.Centre, size: new Vector2(StarSize), offset: new Vector2(((i + 0.5f) / stars.Length - 0.5f) * StarsWidth, 0));
            UiFactory.Panel(stars[i], Theme.Ink, StarSize / 2).RaycastTarget = false;
        }
        // Created ahead of the keys so that their handlers can refer to it, but attached to the
        // root only at the end. The four stars stand for the code's digits, so a code of another
        // length needs another array size.
        var pin = new PinPanel { stars = stars, inputImage = input, unlockCode = unlockCode };

        var keys = UiFactory.Place(card, "keys", Anchor.BottomCentre, size: new Vector2(3 * KeySize + 2 * KeyGap, 4 * KeySize + 3 * KeyGap), offset: new Vector2(0, Padding));
        for (var digit = 1; digit <= 9; digit++)
        {
            // A copy for each pass: the handler runs long after the loop, and capturing the loop
            // variable itself would make every key enter 10.
            var d = digit;
            // Rows count from the bottom, where row 0 is kept for remove, 0 and OK. Digit 1 lands
            // in column 0, row 3 and digit 9 in column 2, row 1, so 1 2 3 is the top row.
            Key(keys, (digit - 1) % 3, 3 - (digit - 1) / 3, "digit" + d, d.ToString(), Theme.Paper, Theme.Ink, () => pin.Input(d));
        }
        Key(keys, 0, 0, "removeButton", "‹", Theme.Paper, Theme.Ink, pin.RemoveLast);
        Key(keys, 1, 0, "digit0", "0", Theme.Paper, Theme.Ink, () => pin.Input(0));
        Key(keys, 2, 0, "checkButton", "OK", Theme.Primary, Color.White, pin.CheckInput);
        SettingsScreen.CloseButton(card, pin.Hide);
        // Gives the keyboard the same two ways out as the close control and the OK key.
        root.AddComponent(new KeyPanel { Back = pin.Hide, Submit = pin.CheckInput });
        root.AddComponent(pin);
        return pin;
    }

    /// <summary>
    /// Places a key by its column from the left and its row from the bottom, one step being key
    /// plus gap, 66: column 2, row 3 sits at (132, 198).
    /// </summary>
    private static void Key(Node keys, int column, int row, string name, string label, Color color, Color labelColor, Action onClick)
    {
        var node = UiFactory.Place(keys, name, Anchor.BottomLeft, size: new Vector2(KeySize), offset: new Vector2(column * (KeySize + KeyGap), row * (KeySize + KeyGap)));
        UiFactory.Button(node, label, color, labelColor, onClick);
        node.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = Theme.HeadingSize;
    }

    /// <summary>A label and, under it, its value with room for <paramref name="lines"/> lines; <paramref name="y"/> moves down past it.</summary>
    private static Text Fact(Node parent, string name, string key, ref float y, int lines = 1)
    {
        // Title and value share one line node: 24 for the title and 26 for each value line, so two
        // lines make 76. The value label starts empty and is returned for the caller to pass on.
        var line = Line(parent, name, ref y, LabelHeight + ValueLineHeight * lines);
        Localized(UiFactory.Place(line, "title", Anchor.TopLeft, stretch: Axes.X, size: new Vector2(0, LabelHeight)), key, Theme.SmallSize, Theme.InkSecondary);
        return UiFactory.Label(UiFactory.Place(line, "value", Anchor.TopLeft, stretch: Axes.Both, size: new Vector2(0, -LabelHeight), offset: new Vector2(0, -LabelHeight)), "", Theme.Body, Theme.BodySize, Theme.Ink, TextAnchor.UpperLeft);
    }

    /// <summary>
    /// Adds a full-width strip with its top at y, then lowers y by the height and a gap of 12.
    /// Callers must therefore add lines in the order they are to appear.
    /// </summary>
    private static Node Line(Node lines, string name, ref float y, float height)
    {
        var line = UiFactory.Place(lines, name, Anchor.TopCentre, stretch: Axes.X, size: new Vector2(0, height), offset: new Vector2(0, y));
        y -= height + 12;
        return line;
    }

    private static Text Localized(Node node, string key, float size, Color color)
    {
        var text = UiFactory.Label(node, "", Theme.Body, size, color, TextAnchor.MiddleLeft);
        // With an empty key no localization is attached, so the label stays free for other code to
        // write.
        if (key.Length > 0) node.AddComponent(new TextLocalization { localizationKey = key });
        return text;
    }
}
