using System.Numerics;
using Engine.Core;
using Engine.Ui;
using PuzzleAr.Catalogue;
using PuzzleAr.Delivery;
using PuzzleAr.Localization;
using PuzzleAr.Shell;
using Quillfen;
using Quillfen.SimpleLocalization;

namespace PuzzleAr.Scenes;

/// <summary>
/// Scene 0: the remote store client and the language manager (kept for the run), the start-up
/// settings, the menu screen with its header, banner and grid of cards, the settings screen with the
/// language panel, the AR warning, the splash, and the pop-up dialog over everything (kept for the run).
/// </summary>
public static class MenuScene
{
    public const float HeaderHeight = 64;
    public const float BannerHeight = 200;
    public const float MinBannerHeight = 96;
    public const float CardWidth = 264;
    public const float CardHeight = 250;

    /// <summary>The app's mark in the header: its height less a little air.</summary>
    private const float MarkSize = HeaderHeight - Theme.SpaceS;

    /// <summary>One icon button in the header and the space before the next.</summary>
    private const float IconSlot = Theme.IconButtonSize + Theme.SpaceM;

    private const float UpdatePillWidth = 210;
    private const float BannerFrame = 10;
    private const float BannerPictureRadius = 10;
    private const float VersionWidth = 300;
    private const float VersionHeight = 24;

    /// <summary>Around the cards inside the scrolling view, so their shadows and tilted corners are not cut.</summary>
    private const float GridPadding = Theme.SpaceL;
    private const float BannerTop = Theme.Margin + HeaderHeight + Theme.Gap;
    public const float FooterHeight = 36;

    /// <summary>Where the grid's view begins under a banner of <paramref name="bannerHeight"/>, from the top.</summary>
    public static float GridTopBelow(float bannerHeight) => BannerTop + bannerHeight + Theme.Gap - GridPadding;

    /// <param name="unlockCode">The code of the PIN gate in front of the information panel's grown-up action.</param>
    public static void Build(Scene scene, AWSScriptable remoteStore, string unlockCode)
    {
        AWSClient.Create(remoteStore);
        LocalizationManager.Create();
        scene.AddRoot(new Node(nameof(TargetFPSSetter))).AddComponent<TargetFPSSetter>();

        var canvas = UiFactory.Canvas(scene, "Canvas");
        UiFactory.Panel(UiFactory.Fill(canvas, "background"), Theme.Paper, 0).RaycastTarget = false;
        var menuNode = UiFactory.Fill(canvas, nameof(ARMenu));
        menuNode.AddComponent(new KeyPanel());
        var header = UiFactory.Place(menuNode, "header", Anchor.TopCentre, stretch: Axes.X,
            size: new Vector2(-2 * Theme.Margin, HeaderHeight), offset: new Vector2(0, -Theme.Margin));
        var fader = Banner(menuNode);
        var grid = CardGrid(menuNode);
        VersionLabel(menuNode);

        var settingsNode = UiFactory.Fill(UiFactory.Canvas(scene, "settingsLayer", sortOrder: 10), nameof(SettingsCanvas));
        var settings = settingsNode.AddComponent(new SettingsCanvas());
        var warning = ARWarningPanel.Build(UiFactory.Canvas(scene, "warningLayer", sortOrder: 20));
        Localize(warning.Node.Find("card/warningText")!, "$arWarning");
        Localize(warning.Node.Find("card/okayButton/label")!, "$arWarningOkay");
        var menu = menuNode.AddComponent(new ARMenu
        {
            puzzlesParent = grid,
            puzzleCollectionTemplate = CollectionCard.Template,
            imageFader = fader,
            settingsCanvas = settings,
            arWarning = warning,
        });
        var information = InformationScreen.Build(scene, menu, settings, unlockCode);
        menu.updateButton = Header(header, menu, settings, information);
        menuNode.AddComponent(new MenuReflow
        {
            banner = menuNode.Find("banner")!.RectTransform,
            grid = menuNode.Find("puzzles")!.RectTransform,
            title = header.Find("appName")!.GetComponent<Text>()!,
        });
        SettingsScreen.Fill(settings, menu);

        NoticeCard.Build(UiFactory.Canvas(scene, "noticeLayer", sortOrder: 25));
        SplashOverlay.Build(UiFactory.Canvas(scene, "splashLayer", sortOrder: 100));
        PopUpDialog.Build(scene);
    }

    /// <summary>The app's mark and name on the left; the update pill, the language flag and the settings gear on the right.</summary>
    /// <remarks>Holding the app's mark for more than a second opens the information panel.</remarks>
    private static Button Header(Node header, ARMenu menu, SettingsCanvas settings, Information information)
    {
        var mark = UiFactory.Place(header, "appMark", Anchor.CentreLeft, size: new Vector2(MarkSize));
        mark.AddComponent(new Image { Sprite = PuzzleMark.Sprite, PreserveAspect = true });
        mark.AddComponent(new HoldButton { informationPanel = information });
        var name = UiFactory.Place(header, "appName", Anchor.CentreLeft, stretch: Axes.Both, offset: new Vector2(MarkSize + Theme.SpaceL, 0));
        // The name keeps to the header's left half, clear of the buttons on the right.
        name.RectTransform.AnchorMax = name.RectTransform.AnchorMax with { X = 0.5f };
        UiFactory.Label(name, Program.AppName, Theme.Heading, Theme.TitleSize, Theme.Ink);

        IconButton(header, "settingsButton", 0, MenuIcons.Gear, Theme.Ink, menu.ShowSettings);

        var language = UiFactory.Place(header, "languageButton", Anchor.CentreRight, size: new Vector2(Theme.IconButtonSize), offset: new Vector2(-IconSlot, 0));
        var flag = language.AddComponent(new RawImage());
        language.AddComponent(new CoverFit { image = flag });
        language.AddComponent(new SelectedLanguageFlag { flag = flag });
        UiFactory.Fill(language, "round").AddComponent(new Image { Sprite = MenuIcons.RoundCover, RaycastTarget = false, Color = Theme.Paper });
        language.AddComponent(new Button { TargetGraphic = flag }).OnClick.AddListener(() => settings.languageSelect.ShowSettings());

        var update = UiFactory.Place(header, "updateButton", Anchor.CentreRight,
            size: new Vector2(UpdatePillWidth, Theme.SmallestTarget), offset: new Vector2(-2 * IconSlot, 0));
        var pill = UiFactory.Panel(update, Theme.Accent, Theme.SmallestTarget / 2, shadow: true);
        var label = UiFactory.Label(UiFactory.Fill(update, "label"), "New puzzles!", Theme.Heading, Theme.BodySize, Theme.Ink, TextAnchor.MiddleCenter);
        label.Node.AddComponent(new TextLocalization { localizationKey = "$updateMenu" });
        var button = update.AddComponent(new Button { TargetGraphic = pill });
        button.OnClick.AddListener(menu.UpdateMenu);
        update.SetActive(false);
        return button;
    }

    /// <summary>A round white button with a tinted icon, <paramref name="slot"/> places from the right edge.</summary>
    public static Button IconButton(Node parent, string name, int slot, Engine.Media.Sprite icon, Color tint, Action? onClick = null)
    {
        var node = UiFactory.Place(parent, name, Anchor.CentreRight, size: new Vector2(Theme.IconButtonSize), offset: new Vector2(-slot * IconSlot, 0));
        var background = UiFactory.Panel(node, Theme.Surface, Theme.IconButtonSize / 2, shadow: true);
        var glyph = UiFactory.Fill(node, "icon", Theme.IconInset);
        glyph.AddComponent(new Image { Sprite = icon, Color = tint, RaycastTarget = false });
        var button = node.AddComponent(new Button { TargetGraphic = background });
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>The wide framed picture that cross-fades the installed puzzles; a warm landscape until there is one.</summary>
    private static RawImageFader Banner(Node menu)
    {
        var banner = UiFactory.Place(menu, "banner", Anchor.TopCentre, stretch: Axes.X,
            size: new Vector2(-2 * Theme.Margin, BannerHeight), offset: new Vector2(0, -BannerTop));
        UiFactory.Panel(banner, Theme.Surface, Theme.CardRadius, shadow: true).RaycastTarget = false;
        var picture = UiFactory.Fill(banner, "imageFader", BannerFrame);
        var image = picture.AddComponent(new RawImage { Texture = MenuIcons.Banner, RaycastTarget = false });
        picture.AddComponent(new CoverFit { image = image });
        UiFactory.Fill(picture, "corners").AddComponent(new Image { Sprite = MenuIcons.CornerCover(BannerPictureRadius), Type = ImageType.Sliced, FillCenter = false, RaycastTarget = false });
        return picture.AddComponent(new RawImageFader { image = image, textures = [MenuIcons.Banner] });
    }

    /// <summary>The cards in a scrolling grid that puts as many columns as fit side by side.</summary>
    private static SimpleGridLayoutGroup CardGrid(Node menu)
    {
        var gridTop = GridTopBelow(BannerHeight);
        var view = UiFactory.Place(menu, "puzzles", Anchor.TopCentre, stretch: Axes.Both,
            size: new Vector2(-2 * (Theme.Margin - GridPadding), -(gridTop + FooterHeight)), offset: new Vector2(0, -gridTop));
        view.AddComponent(new Image { Color = Color.Clear });
        var content = UiFactory.Place(view, nameof(ARMenu.puzzlesParent), Anchor.TopCentre, stretch: Axes.X, size: new Vector2(0, CardHeight));
        var grid = content.AddComponent(new SimpleGridLayoutGroup
        {
            padding = new RectOffset((int)GridPadding, (int)GridPadding, (int)GridPadding, (int)GridPadding),
            spacing = new Vector2(Theme.Gap, Theme.Gap),
            childAlignment = TextAnchor.UpperCenter,
            startCorner = SimpleGridLayoutGroup.Corner.UpperLeft,
            widthSetting = SimpleGridLayoutGroup.SizeSetting.AutoCount,
            childWidth = CardWidth,
            rowCount = 1000,
            childHeight = CardHeight,
            fitLayoutHeight = true,
        });
        content.AddComponent(new LayoutOnResize { layout = grid });
        BottomFade(view);
        view.AddComponent(new ScrollView { Viewport = view.RectTransform, Content = content.RectTransform });
        return grid;
    }

    /// <summary>Gives a label of a shared builder its text from the dictionary.</summary>
    private static void Localize(Node label, string key) => label.AddComponent(new TextLocalization { localizationKey = key });

    /// <summary>A soft paper-coloured band over the bottom edge of a scrolling view, drawn above its content.</summary>
    private static void BottomFade(Node view)
    {
        var fade = UiFactory.Place(view, "bottomFade", Anchor.BottomCentre, stretch: Axes.X, size: new Vector2(0, GridPadding));
        fade.AddComponent(new RawImage { Texture = MenuIcons.PaperFade, RaycastTarget = false });
    }

    private static void VersionLabel(Node menu)
    {
        var node = UiFactory.Place(menu, nameof(Shell.Version), Anchor.BottomRight,
            size: new Vector2(VersionWidth, VersionHeight), offset: new Vector2(-Theme.Margin, Theme.SpaceS));
        var label = UiFactory.Label(node, "", Theme.Body, Theme.SmallSize, Theme.Disabled, TextAnchor.MiddleRight);
        node.AddComponent(new Shell.Version { versionText = label });
    }
}
