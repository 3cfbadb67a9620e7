/*
 * Builds the node trees of the settings view and the language panel, and wires them to the
 * SettingsCanvas and LanguageSelect components that run them. Fill is the entry: it hands the
 * canvas its menu, its row factory, the view with its layout group, and the language panel. Row
 * and LanguageButton are passed on as methods, so each call to them gives a new node. The class
 * keeps no state besides constants, and many positions derive from several of these, so sizes that
 * belong together must change together.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using PuzzleAr.Catalogue;
using PuzzleAr.Delivery;
using PuzzleAr.Localization;
using Quillfen;
using Quillfen.SimpleLocalization;

namespace PuzzleAr.Scenes;

/// <summary>
/// The settings screen's content: the view (a panel over the dimmed menu with a scrolling column of
/// rows) and, beside it, the language panel with its round flags.
/// </summary>
public static class SettingsScreen
{
    private const float PanelWidth = 760;

    /// <summary>Inside a panel, around its close button and its rows.</summary>
    private const float PanelPadding = Theme.SpaceXL;

    /// <summary>The rows begin under the close button's band.</summary>
    private const float RowsTop = PanelPadding + Theme.IconButtonSize + PanelPadding;

    /// <summary>
    /// Holds the two text lines, 32 + 24 = 56, which leaves 8 free above them and 12 below once
    /// RowTextDrop has lowered both by 2.
    /// </summary>
    private const float RowHeight = 76;

    // A name's glyphs may reach a little past the row; nothing else in it does.
    private const float DrawnBeyondRow = 8;
    private const float RowTextInset = 20;

    /// <summary>The name and the size under it sit this much below the row's middle, which looks centred.</summary>
    private const float RowTextDrop = 2;

    private const float NameLineHeight = 32;
    private const float SizeLineHeight = 24;

    /// <summary>
    /// Flags take 140 each with 40 between them: three need 3 * 140 + 2 * 40 = 500 and fit, four
    /// would need 680 and be wider than the panel.
    /// </summary>
    private const float LanguagePanelWidth = 640;
    /// <summary>
    /// The title ends 28 + 44 = 72 from the top, and the flag row reaches 40 + 156 + Theme.SpaceS
    /// from the bottom, so 72 less Theme.SpaceS stays free between them.
    /// </summary>
    private const float LanguagePanelHeight = 340;
    private const float RowButtonWidth = 136;
    private const float RowButtonHeight = 44;
    /// <summary>
    /// Also the distance by which the progress bar is shifted right, so the bar begins where the
    /// size text's box ends.
    /// </summary>
    private const float SizeWidth = 72;
    private const float PercentWidth = 48;
    /// <summary>
    /// Half the track's height in a settings row, (24 - 2 * 5) / 2 = 7, which makes its ends half
    /// circles. It must follow SizeLineHeight and BarInset.
    /// </summary>
    private const float BarRadius = 7;

    /// <summary>The bar's track is this much thinner than its line on each side.</summary>
    private const float BarInset = 5;

    /// <summary>What the name and the bar leave free at the row's right: two buttons side by side and the gaps around them.</summary>
    private const float RowButtonsWidth = 2 * RowButtonWidth + Theme.SpaceM + 2 * RowTextInset;
    private const float FlagSize = 120;
    private const float FlagNameHeight = 36;
    private const float FlagSpacing = 40;
    private const float FlagRowBottom = 40;
    /// <summary>
    /// 140 wide, so 10 is free on each side of the flag; the chosen ring reaches 5 into that.
    /// </summary>
    private const float LanguageButtonWidth = FlagSize + 20;
    private const float LanguageButtonHeight = FlagSize + Theme.SpaceS + FlagNameHeight;

    private const float TitleTop = 28;
    private const float TitleHeight = 44;

    private const float ChosenRingGap = 5;
    private const float ChosenRingWidth = 5;

    public static void Fill(SettingsCanvas settings, ARMenu menu)
    {
        settings.arMenu = menu;
        // The method itself is assigned, not a node it built, so the canvas can make as many
        // separate rows as it needs.
        settings.puzzleSettingsTemplate = Row;
        settings.settingsView = SettingsView(settings, out settings.simpleVerticalLayoutGroup);
        settings.languageSelect = LanguagePanel(settings.Node);
    }

    private static Node SettingsView(SettingsCanvas settings, out SimpleVerticalLayoutGroup rows)
    {
        var view = UiFactory.Fill(settings.Node, nameof(SettingsCanvas.settingsView));
        // Fills the whole view and stays a raycast target, unlike the decorative images here, so a
        // press beside the panel lands on it and not on the menu behind.
        view.AddComponent(new Image { Color = Theme.Dim });
        view.AddComponent(new KeyPanel { Back = settings.HideSettings });
        // On the stretched axis a size is added to the parent's, so the negative height leaves
        // Theme.Margin free above and below the panel; the width is fixed.
        var panel = UiFactory.Place(view, "panel", Anchor.Centre, stretch: Axes.Y, size: new Vector2(PanelWidth, -2 * Theme.Margin));
        UiFactory.Panel(panel, Theme.Surface, Theme.CardRadius, shadow: true);
        panel.AddComponent(new FitPanel { fullWidth = PanelWidth });
        Title(panel, "$settingsTitle");
        CloseButton(panel, settings.HideSettings);

        // The scroll viewport. It starts RowsTop below the panel's top and is shorter by RowsTop +
        // PanelPadding, so PanelPadding stays free under it as well as at its sides.
        var list = UiFactory.Place(panel, "rows", Anchor.TopCentre, stretch: Axes.Both,
            size: new Vector2(-2 * PanelPadding, -(RowsTop + PanelPadding)), offset: new Vector2(0, -RowsTop));
        // Invisible, but it gives the pointer something to hit over the whole list; the row
        // backgrounds do not take raycasts, so without it the gaps and backgrounds would not catch
        // a drag or the wheel.
        list.AddComponent(new Image { Color = Color.Clear });
        var column = UiFactory.Place(list, nameof(SettingsCanvas.simpleVerticalLayoutGroup), Anchor.TopCentre, stretch: Axes.X);
        // Width passes down from the column to the rows, while height passes up from the rows to
        // the column. The column has no height of its own, and the scroll view uses it as content,
        // so its height must come from the rows.
        rows = column.AddComponent(new SimpleVerticalLayoutGroup
        {
            spacing = Theme.SpaceM,
            childAlignment = TextAnchor.UpperCenter,
            widthSetting = SimpleLayout.SizeSetting.ChangeChildSize,
            heightSetting = SimpleLayout.SizeSetting.ChangeLayoutSize,
        });
        column.AddComponent(new LayoutOnResize { layout = rows });
        list.AddComponent(new ScrollView { Viewport = list.RectTransform, Content = column.RectTransform });
        return view;
    }

    /// <summary>
    /// One row: the collection's name, under it the size of its download and, while one is asked for or
    /// runs, the progress bar; the download, update and delete buttons at the right.
    /// </summary>
    private static Node Row()
    {
        var row = new Node(nameof(PuzzleSettings));
        row.RectTransform.SizeDelta = new Vector2(PanelWidth - 2 * PanelPadding, RowHeight);
        row.AddComponent(new CullBounds { Margin = DrawnBeyondRow });
        UiFactory.Panel(row, Theme.Paper, Theme.ButtonRadius).RaycastTarget = false;
        // Created before its node is filled, because the buttons below need its Request methods as
        // handlers. It is attached only at the end, when its text, bar and button fields are set.
        var settings = new PuzzleSettings();
        var textAt = new Vector2(RowTextInset, -RowTextDrop);
        // The pivot at the bottom left stands the name on the row's middle line, while the size
        // text and the bar hang from that line by a top left pivot. The width subtracts the left
        // inset as well as the buttons' share, so the right edge lies exactly RowButtonsWidth from
        // the row's right.
        var name = UiFactory.Place(row, nameof(PuzzleSettings.puzzleText), Anchor.CentreLeft, Anchor.BottomLeft, Axes.X,
            size: new Vector2(-(RowTextInset + RowButtonsWidth), NameLineHeight), offset: textAt);
        var size = UiFactory.Place(row, nameof(PuzzleSettings.downloadSizeText), Anchor.CentreLeft, Anchor.TopLeft,
            size: new Vector2(SizeWidth, SizeLineHeight), offset: textAt);
        settings.puzzleText = UiFactory.Label(name, "", Theme.Heading, Theme.CardNameSize, Theme.Ink, TextAnchor.LowerLeft);
        settings.downloadSizeText = UiFactory.Label(size, "", Theme.Body, Theme.SmallSize, Theme.InkSecondary, TextAnchor.MiddleLeft);
        // Starts 20 + 72 = 92 from the row's left and is narrowed by the same 92 plus
        // RowButtonsWidth, so it ends at the same right edge as the name above it.
        var bar = UiFactory.Place(row, nameof(PuzzleSettings.progressBar), Anchor.CentreLeft, Anchor.TopLeft, Axes.X,
            size: new Vector2(-(RowTextInset + SizeWidth + RowButtonsWidth), SizeLineHeight), offset: textAt + new Vector2(SizeWidth, 0));
        settings.progressBar = ProgressBar(bar);
        // Download and delete both take slot 0 and would cover each other, so no more than one of
        // them should be visible at a time. Update has slot 1 and can stand beside either.
        settings.downloadButton = RowButton(row, nameof(PuzzleSettings.downloadButton), 0, "$downloadButton", Theme.Primary, Color.White, settings.RequestDownload);
        settings.deleteButton = RowButton(row, nameof(PuzzleSettings.deleteButton), 0, "$deleteButton", Theme.Danger, Color.White, settings.RequestDelete);
        settings.updateButton = RowButton(row, nameof(PuzzleSettings.updateButton), 1, "$updateButton", Theme.Accent, Theme.Ink, settings.RequestUpdate);
        row.AddComponent(settings);
        return row;
    }

    /// <summary>A rounded track with a fill from the left and the percent at its right end.</summary>
    public static ProgressBar ProgressBar(Node node)
    {
        // Narrowed at the right by the percent's width and a gap, so the fill cannot run under the
        // number even at 100%.
        var track = UiFactory.Place(node, "track", Anchor.CentreLeft, stretch: Axes.Both, size: new Vector2(-(PercentWidth + Theme.SpaceS), -2 * BarInset));
        UiFactory.Panel(track, Theme.Track, BarRadius).RaycastTarget = false;
        var fill = UiFactory.Place(track, "fill", Anchor.CentreLeft, stretch: Axes.Y);
        var fillImage = UiFactory.Panel(fill, Color.White, BarRadius);
        fillImage.RaycastTarget = false;
        var percent = UiFactory.Place(node, "percent", Anchor.CentreRight, stretch: Axes.Y, size: new Vector2(PercentWidth, 0));
        // Used for display only: the slider sizes the fill from its value, and Interactable =
        // false keeps the user from dragging it.
        var slider = node.AddComponent(new Slider { FillRect = fill.RectTransform, Interactable = false });
        return node.AddComponent(new ProgressBar
        {
            slider = slider,
            fillImage = fillImage,
            progressBarText = UiFactory.Label(percent, "0%", Theme.Heading, Theme.SmallSize, Theme.Ink, TextAnchor.MiddleRight),
        });
    }

    /// <summary>A pill button with a localized label, <paramref name="slot"/> places from the row's right edge.</summary>
    private static Button RowButton(Node row, string name, int slot, string key, Color color, Color labelColor, Action onClick)
    {
        // Slot 0 ends 20 from the row's right edge; each further slot moves left by a button and a
        // gap, 136 + Theme.SpaceM. RowButtonsWidth reserves room for slots 0 and 1 only, so a
        // third button would cover the name and the bar.
        var node = UiFactory.Place(row, name, Anchor.CentreRight, size: new Vector2(RowButtonWidth, RowButtonHeight),
            offset: new Vector2(-RowTextInset - slot * (RowButtonWidth + Theme.SpaceM), 0));
        return UiFactory.LocalizedButton(node, key, color, labelColor, onClick);
    }

    private static LanguageSelect LanguagePanel(Node parent)
    {
        var node = UiFactory.Fill(parent, nameof(LanguageSelect));
        node.AddComponent(new Image { Color = Theme.Dim });
        // Added without a Back action, since the LanguageSelect whose Close it should call does
        // not exist yet; Back is set at the end of the method.
        var keys = node.AddComponent(new KeyPanel());
        var panel = UiFactory.Place(node, "panel", Anchor.Centre, size: new Vector2(LanguagePanelWidth, LanguagePanelHeight));
        UiFactory.Panel(panel, Theme.Surface, Theme.CardRadius, shadow: true);
        panel.AddComponent(new FitPanel { fullWidth = LanguagePanelWidth });
        Title(panel, "$languageTitle");

        // Given no width here: the layout group below sets it from its children, and the bottom
        // centre anchor keeps the row of flags in the middle however many there are.
        var group = UiFactory.Place(panel, nameof(LanguageSelect.languageGroup), Anchor.BottomCentre,
            size: new Vector2(0, LanguageButtonHeight), offset: new Vector2(0, FlagRowBottom));
        var row = group.AddComponent(new SimpleHorizontalLayoutGroup
        {
            spacing = FlagSpacing,
            childAlignment = TextAnchor.MiddleCenter,
            widthSetting = SimpleLayout.SizeSetting.ChangeLayoutSize,
        });
        var select = node.AddComponent(new LanguageSelect { languageButton = LanguageButton, languageGroup = row });
        // Needs select.Close, so the button can only be made after the component and is assigned
        // to it afterwards.
        select.closeButton = CloseButton(panel, select.Close);
        keys.Back = select.Close;
        return select;
    }

    /// <summary>The round close button at the panel's upper right.</summary>
    public static Button CloseButton(Node panel, Action onClick) =>
        MenuScene.IconButton(UiFactory.Place(panel, "top", Anchor.TopCentre, stretch: Axes.X,
                size: new Vector2(-2 * PanelPadding, Theme.IconButtonSize), offset: new Vector2(0, -PanelPadding)),
            "closeButton", 0, MenuIcons.Close, Theme.Ink, onClick);

    /// <summary>A large round flag with the language's name under it.</summary>
    private static Node LanguageButton()
    {
        var node = new Node("languageButton");
        node.RectTransform.SizeDelta = new Vector2(LanguageButtonWidth, LanguageButtonHeight);
        // The image itself stays square; the round look comes from the cover sprite laid over it.
        // Cover and ring ignore raycasts, so presses reach the flag, which is the button's target
        // graphic.
        var flagNode = UiFactory.Place(node, "flag", Anchor.TopCentre, size: new Vector2(FlagSize));
        var flag = flagNode.AddComponent(new RawImage());
        flagNode.AddComponent(new CoverFit { image = flag });
        UiFactory.Fill(flagNode, "round").AddComponent(new Image { Sprite = MenuIcons.RoundCover, RaycastTarget = false });
        // The negative inset makes the node larger than the flag, 120 + 2 * 5 = 130. The outline's
        // radius of 60 + 5 = 65 is half of that, so the sliced sprite forms a circle, and
        // FillCenter = false leaves the flag visible inside it.
        var ring = UiFactory.Fill(flagNode, "chosenRing", -ChosenRingGap);
        ring.AddComponent(new Image { Sprite = RoundedSprites.Outline(FlagSize / 2 + ChosenRingGap, ChosenRingWidth), Type = ImageType.Sliced, FillCenter = false, Color = Theme.Secondary, RaycastTarget = false });
        node.AddComponent(new Button { TargetGraphic = flag });
        var name = UiFactory.Place(node, "name", Anchor.BottomCentre, stretch: Axes.X, size: new Vector2(0, FlagNameHeight));
        var label = UiFactory.Label(name, "", Theme.Heading, Theme.BodySize, Theme.Ink, TextAnchor.MiddleCenter);
        // Gets the ring and the empty name label, which nothing in this method fills in or
        // switches.
        node.AddComponent(new ChosenLanguageMark { ring = ring, name = label });
        return node;
    }

    /// <summary>The panel's heading, from the dictionary, centred at its top.</summary>
    public static Text Title(Node panel, string key)
    {
        // The label starts empty; its text comes from the TextLocalization component by key. The
        // width leaves Theme.Space2XL free on each side.
        var node = UiFactory.Place(panel, "title", Anchor.TopCentre, stretch: Axes.X,
            size: new Vector2(-2 * Theme.Space2XL, TitleHeight), offset: new Vector2(0, -TitleTop));
        var label = UiFactory.Label(node, "", Theme.Heading, Theme.HeadingSize, Theme.Ink, TextAnchor.MiddleCenter);
        node.AddComponent(new TextLocalization { localizationKey = key });
        return label;
    }
}
