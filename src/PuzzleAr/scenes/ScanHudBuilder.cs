using System.Numerics;
using Engine.Ar;
using Engine.Core;
using Engine.Ui;
using PuzzleAr.Scanning;
using Quillfen.SimpleLocalization;

namespace PuzzleAr.Scenes;

/// <summary>
/// Builds what the scan scenes share: the camera with its tracker, and the overlay with the back
/// button, the reticle, the hint, the camera message, the virtual camera's controls and the "hud"
/// corner with the sound controls.
/// </summary>
public static class ScanHudBuilder
{
    public const float ReticleSize = 72;
    private const float PillHeight = 44;
    private const float HudWidth = 320;
    private const float DotSize = 10;
    private const float MessageWidth = 520;
    private const float MessageHeight = 140;
    private static readonly Color Glass = new(0.17f, 0.16f, 0.2f, 0.72f);

    /// <summary>The main camera: the image tracker on <paramref name="camera"/> with its <paramref name="intrinsics"/>, the AR view and the virtual camera's controls.</summary>
    public static ImageTracker Camera(Scene scene, string camera, IReadOnlyList<string> deskPictures, IntrinsicsSettings? intrinsics = null)
    {
        var main = scene.AddRoot(new Node("MainCamera"));
        var options = new CameraSourceOptions { VirtualPictures = deskPictures, Intrinsics = intrinsics ?? IntrinsicsSettings.Default };
        var tracker = main.AddComponent(new ImageTracker { CameraSource = camera, Options = options });
        main.AddComponent<ArCamera>();
        main.AddComponent<VirtualCameraControl>();
        return tracker;
    }

    /// <summary>The overlay; with <paramref name="withReticle"/> it has the reticle node, named for the decoration it is.</summary>
    public static ScanHud Build(Scene scene, ImageTracker tracker, bool withReticle, out Node? reticle)
    {
        var canvas = UiFactory.Canvas(scene, "Canvas", sortOrder: 1);
        var hud = canvas.AddComponent(new ScanHud { tracker = tracker });
        // Escape leaves the scan; the arrows stay the virtual camera's.
        canvas.AddComponent(new KeyPanel { Back = hud.OnBackClick, ArrowsMoveFocus = false });
        BackButton(canvas, hud);
        SoundHud.Build(UiFactory.Place(canvas, "hud", Anchor.TopRight, size: new Vector2(HudWidth, Theme.IconButtonSize), offset: new Vector2(-Theme.Margin, -Theme.Margin)));
        reticle = withReticle ? Reticle(canvas, hud) : null;
        hud.hint = Pill(canvas, "hint", bottom: 56, "$scanHint", "Point the camera at the finished puzzle", Theme.BodySize, PillHeight);
        hud.controlsHint = Pill(canvas, "controlsHint", bottom: Theme.SpaceM, "$virtualCameraHint",
            "Drag to look around · wheel to zoom · arrows or WASD to move · Q/E turn · Page Up/Down tilt · Space resets", Theme.SmallSize, 30);
        hud.cameraMessage = Message(canvas);
        return hud;
    }

    private static void BackButton(Node canvas, ScanHud hud)
    {
        var node = UiFactory.Place(canvas, "backButton", Anchor.TopLeft,
            size: new Vector2(Theme.IconButtonSize), offset: new Vector2(Theme.Margin, -Theme.Margin));
        var background = UiFactory.Panel(node, Theme.Surface, Theme.IconButtonSize / 2, shadow: true);
        UiFactory.Fill(node, "icon", Theme.IconInset).AddComponent(new Image { Sprite = MenuIcons.Back, Color = Theme.Ink, RaycastTarget = false });
        node.AddComponent(new Button { TargetGraphic = background }).OnClick.AddListener(hud.OnBackClick);
    }

    /// <summary>A faint dark full ring (seen on light and dark pictures), the hold ring filling over it in the accent colour, and a dot at the very centre.</summary>
    private static Node Reticle(Node canvas, ScanHud hud)
    {
        var node = UiFactory.Place(canvas, "targetKroesHaar", Anchor.Centre, size: new Vector2(ReticleSize));
        UiFactory.Fill(node, "track").AddComponent(new RadialRing { Color = Glass with { A = 0.35f }, Thickness = 8, RaycastTarget = false });
        hud.ring = UiFactory.Fill(node, "ring").AddComponent(new RadialRing { Color = Theme.Accent, Thickness = 6, FillAmount = 0, RaycastTarget = false });
        var dot = UiFactory.Place(node, "dot", Anchor.Centre, size: new Vector2(DotSize));
        dot.AddComponent(new Image { Sprite = MenuIcons.Disc, Color = Color.White, RaycastTarget = false });
        return node;
    }

    /// <summary>A dark rounded band with a white localized line, centred <paramref name="bottom"/> above the bottom edge.</summary>
    private static Node Pill(Node canvas, string name, float bottom, string key, string english, float fontSize, float height)
    {
        var node = UiFactory.Place(canvas, name, Anchor.BottomCentre, size: new Vector2(0, height), offset: new Vector2(0, bottom));
        UiFactory.Panel(node, Glass, height / 2).RaycastTarget = false;
        var label = UiFactory.Label(UiFactory.Fill(node, "label"), english, Theme.Heading, fontSize, Color.White, TextAnchor.MiddleCenter);
        label.Node.AddComponent(new TextLocalization { localizationKey = key });
        node.AddComponent(new FitWidthToText { label = label, padding = height });
        return node;
    }

    private static Node Message(Node canvas)
    {
        var node = UiFactory.Place(canvas, "cameraMessage", Anchor.Centre, size: new Vector2(MessageWidth, MessageHeight));
        UiFactory.Panel(node, Theme.Surface, Theme.CardRadius, shadow: true).RaycastTarget = false;
        var label = UiFactory.Label(UiFactory.Fill(node, "label", Theme.SpaceXL), "The camera is not available. Go back and try again.", Theme.Body, Theme.BodySize, Theme.Ink, TextAnchor.MiddleCenter);
        label.Node.AddComponent(new TextLocalization { localizationKey = "$cameraUnavailable" });
        node.SetActive(false);
        return node;
    }
}
