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
    private const float LanguagePanelWidth = 640;
    private const float RowHeight = 84;
    private const float RowButtonWidth = 136;
    private const float SizeWidth = 72;
    private const float PercentWidth = 48;
    private const float FlagSize = 120;
    private const float ChosenRingGap = 5;
    private const float ChosenRingWidth = 5;

    public static void Fill(SettingsCanvas settings, ARMenu menu)
    {
        settings.arMenu = menu;
        settings.puzzleSettingsTemplate = Row;
        settings.settingsView = SettingsView(settings, out settings.simpleVerticalLayoutGroup);
        settings.languageSelect = LanguagePanel(settings.Node);
    }

    private static Node SettingsView(SettingsCanvas settings, out SimpleVerticalLayoutGroup rows)
    {
        var view = UiFactory.Fill(settings.Node, nameof(SettingsCanvas.settingsView));
        view.AddComponent(new Image { Color = Theme.Dim });
        view.AddComponent(new KeyPanel { Back = settings.HideSettings });
        var panel = UiFactory.Place(view, "panel", new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f), Vector2.Zero, new Vector2(PanelWidth, -2 * Theme.Margin));
        UiFactory.Panel(panel, Theme.Surface, Theme.CardRadius, shadow: true);
        panel.AddComponent(new FitWidth { fullWidth = PanelWidth });
        Title(panel, "$settingsTitle");
        CloseButton(panel, settings.HideSettings);

        var list = UiFactory.Place(panel, "rows", Vector2.Zero, Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(-48, -120));
        list.AddComponent(new Image { Color = Color.Clear });
        var column = UiFactory.Place(list, nameof(SettingsCanvas.simpleVerticalLayoutGroup), new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        rows = column.AddComponent(new SimpleVerticalLayoutGroup
        {
            spacing = 12,
            childAlignment = TextAnchor.UpperCenter,
            widthSetting = SimpleLayout.SizeSetting.ChangeChildSize,
            heightSetting = SimpleLayout.SizeSetting.ChangeLayoutSize,
        });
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
        row.RectTransform.SizeDelta = new Vector2(PanelWidth - 48, RowHeight);
        UiFactory.Panel(row, Theme.Paper, Theme.ButtonRadius).RaycastTarget = false;
        var settings = new PuzzleSettings();
        const float textRight = 2 * RowButtonWidth + 12 + 2 * 20;
        var name = UiFactory.Place(row, nameof(PuzzleSettings.puzzleText), new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(20, -2), new Vector2(-(20 + textRight), 32));
        var size = UiFactory.Place(row, nameof(PuzzleSettings.downloadSizeText), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 1), new Vector2(20, -2), new Vector2(SizeWidth, 24));
        settings.puzzleText = UiFactory.Label(name, "", Theme.Heading, Theme.CardNameSize, Theme.Ink, TextAnchor.LowerLeft);
        settings.downloadSizeText = UiFactory.Label(size, "", Theme.Body, Theme.SmallSize, Theme.InkSecondary, TextAnchor.MiddleLeft);
        var bar = UiFactory.Place(row, nameof(PuzzleSettings.progressBar), new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 1), new Vector2(20 + SizeWidth, -2), new Vector2(-(20 + SizeWidth + textRight), 24));
        settings.progressBar = ProgressBar(bar);
        settings.downloadButton = RowButton(row, nameof(PuzzleSettings.downloadButton), 0, "$downloadButton", Theme.Primary, Color.White, settings.RequestDownload);
        settings.deleteButton = RowButton(row, nameof(PuzzleSettings.deleteButton), 0, "$deleteButton", Theme.Danger, Color.White, settings.RequestDelete);
        settings.updateButton = RowButton(row, nameof(PuzzleSettings.updateButton), 1, "$updateButton", Theme.Accent, Theme.Ink, settings.RequestUpdate);
        row.AddComponent(settings);
        return row;
    }

    /// <summary>A rounded track with a fill from the left and the percent at its right end.</summary>
    public static ProgressBar ProgressBar(Node node)
    {
        var track = UiFactory.Place(node, "track", Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(-(PercentWidth + 8), -10));
        UiFactory.Panel(track, Theme.Track, 7).RaycastTarget = false;
        var fill = UiFactory.Place(track, "fill", Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var fillImage = UiFactory.Panel(fill, Color.White, 7);
        fillImage.RaycastTarget = false;
        var percent = UiFactory.Place(node, "percent", new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(PercentWidth, 0));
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
        var node = UiFactory.Place(row, name, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-20 - slot * (RowButtonWidth + 12), 0), new Vector2(RowButtonWidth, 44));
        return UiFactory.LocalizedButton(node, key, color, labelColor, onClick);
    }

    private static LanguageSelect LanguagePanel(Node parent)
    {
        var node = UiFactory.Fill(parent, nameof(LanguageSelect));
        node.AddComponent(new Image { Color = Theme.Dim });
        var keys = node.AddComponent(new KeyPanel());
        var panel = UiFactory.Place(node, "panel", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(LanguagePanelWidth, 340));
        UiFactory.Panel(panel, Theme.Surface, Theme.CardRadius, shadow: true);
        panel.AddComponent(new FitWidth { fullWidth = LanguagePanelWidth });
        Title(panel, "$languageTitle");

        var group = UiFactory.Place(panel, nameof(LanguageSelect.languageGroup), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(0, FlagSize + 44));
        var row = group.AddComponent(new SimpleHorizontalLayoutGroup
        {
            spacing = 40,
            childAlignment = TextAnchor.MiddleCenter,
            widthSetting = SimpleLayout.SizeSetting.ChangeLayoutSize,
        });
        var select = node.AddComponent(new LanguageSelect { languageButton = LanguageButton, languageGroup = row });
        select.closeButton = CloseButton(panel, select.Close);
        keys.Back = select.Close;
        return select;
    }

    /// <summary>The round close button at the panel's upper right.</summary>
    public static Button CloseButton(Node panel, Action onClick) =>
        MenuScene.IconButton(UiFactory.Place(panel, "top", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(-48, MenuScene.IconButtonSize)),
            "closeButton", 0, MenuIcons.Close, Theme.Ink, onClick);

    /// <summary>A large round flag with the language's name under it.</summary>
    private static Node LanguageButton()
    {
        var node = new Node("languageButton");
        node.RectTransform.SizeDelta = new Vector2(FlagSize + 20, FlagSize + 44);
        var flagNode = UiFactory.Place(node, "flag", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(FlagSize));
        var flag = flagNode.AddComponent(new RawImage());
        flagNode.AddComponent(new CoverFit { image = flag });
        UiFactory.Fill(flagNode, "round").AddComponent(new Image { Sprite = MenuIcons.RoundCover, RaycastTarget = false });
        var ring = UiFactory.Fill(flagNode, "chosenRing", -ChosenRingGap);
        ring.AddComponent(new Image { Sprite = RoundedSprites.Outline(FlagSize / 2 + ChosenRingGap, ChosenRingWidth), Type = ImageType.Sliced, FillCenter = false, Color = Theme.Secondary, RaycastTarget = false });
        node.AddComponent(new Button { TargetGraphic = flag });
        var name = UiFactory.Place(node, "name", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 36));
        var label = UiFactory.Label(name, "", Theme.Heading, Theme.BodySize, Theme.Ink, TextAnchor.MiddleCenter);
        node.AddComponent(new ChosenLanguageMark { ring = ring, name = label });
        return node;
    }

    /// <summary>The panel's heading, from the dictionary, centred at its top.</summary>
    public static Text Title(Node panel, string key)
    {
        var node = UiFactory.Place(panel, "title", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(-64, 44));
        var label = UiFactory.Label(node, "", Theme.Heading, Theme.HeadingSize, Theme.Ink, TextAnchor.MiddleCenter);
        node.AddComponent(new TextLocalization { localizationKey = key });
        return label;
    }
}
