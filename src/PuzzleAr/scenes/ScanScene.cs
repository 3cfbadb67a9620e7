using System.Numerics;
using Engine.Ar;
using Engine.Core;
using Engine.Media;
using Engine.Physics;
using Engine.Ui;
using PuzzleAr.Catalogue;
using PuzzleAr.Scanning;

namespace PuzzleAr.Scenes;

/// <summary>
/// Scene 1: the camera picture filling the window, the tracked marker with its video surface, the
/// picture's frame and one hot-spot per record, and the overlay (back button, reticle, hint).
/// </summary>
public static class ScanScene
{
    /// <param name="camera">The camera source: "auto", "webcam:N", "virtual" or "file:PATH".</param>
    /// <param name="intrinsics">The camera's intrinsics; null: the default field of view, no distortion.</param>
    public static void Build(Scene scene, string camera, IntrinsicsSettings? intrinsics = null)
    {
        var markerPath = PuzzleInfo.MarkerPath ?? "";
        var tracker = ScanHudBuilder.Camera(scene, camera, [markerPath], intrinsics);

        var marker = scene.AddRoot(new Node(nameof(ImageTargetMainLoad)));
        var player = VideoNode(marker);
        var frame = Decoration(marker);

        var hud = ScanHudBuilder.Build(scene, tracker, withReticle: true, out var reticle);
        var controller = marker.AddComponent(new ImageTargetMainLoad
        {
            TargetName = Path.GetFileName(PuzzleInfo.PuzzlePath ?? "puzzle"),
            VideoPlayer = player,
            TargetThingy = frame,
            TargetKroesHaar = reticle,
            ScanTargetTemplate = HotspotTemplate,
        });
        hud.back = controller.OnBackClick;
        hud.found = () => controller.Tracked;
        hud.holdProgress = () => controller.HoldProgress;
    }

    /// <summary>The video surface lying on the whole picture, with the box collider the scan scene's aim may also hit.</summary>
    public static VideoPlayer VideoNode(Node marker)
    {
        var video = new Node("videoPlayer", marker);
        var player = video.AddComponent(new VideoPlayer());
        video.AddComponent(new VideoSurface { Size = new Vector2(1, 0.75f) });
        video.AddComponent(new BoxCollider { Size = new Vector3(1, 0.75f, 0.001f) });
        video.AddComponent<MarkerFit>();
        return player;
    }

    /// <summary>
    /// The picture's frame, a white outline round the tracked picture. It sits one level below the
    /// marker, so that finding the picture (which shows the marker's direct children) leaves it to the
    /// controller, which shows it only where aiming is possible.
    /// </summary>
    public static Node Decoration(Node marker)
    {
        var frame = new Node("targetThingy", new Node("decorations", marker));
        frame.AddComponent(new WorldOutline { Color = new Color(1, 1, 1, 0.85f), Width = 4 });
        frame.AddComponent<MarkerFit>();
        return frame;
    }

    /// <summary>One hot-spot: its outline collider, its icon, the badge that shows the icon on the picture and the outline lit while it is aimed at.</summary>
    private static Node HotspotTemplate()
    {
        var node = new Node(nameof(ScanTarget));
        node.AddComponent(new PolygonCollider2D());
        var icon = node.AddComponent(new SpriteRenderer { Sprite = MenuIcons.Play, Color = Theme.Secondary });
        node.AddComponent(new ScanTarget { iconSprite = icon });
        node.AddComponent(new WorldOutline { Color = Theme.Accent, Width = 4, Enabled = false });
        node.AddComponent(new HotspotIcon { Badge = MenuIcons.Disc });
        return node;
    }
}
