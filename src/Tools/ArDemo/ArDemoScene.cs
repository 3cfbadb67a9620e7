/*
 * Builds the node tree of the demo from a setup: a camera node with tracker and steering, a marker
 * node that carries video and outline, and a canvas with the key hints. The tracker reads the
 * setup's virtual camera, and the marker's target names the picture file to look for. Nothing
 * starts the video here; the target does so when the picture is found.
 */
using System.Numerics;
using Engine.Ar;
using Engine.Core;
using Engine.Media;
using Engine.Ui;

namespace Tools.ArDemo;

/// <summary>
/// The AR demo scene: the virtual camera films the picture, the image tracker follows it, and a looping
/// video with the picture's outline lies on it. The camera is steered with mouse and keys.
/// </summary>
public static class ArDemoScene
{
    public static void Build(Scene scene, ArDemoSetup setup)
    {
        var aspect = setup.PictureAspect;

        var main = scene.AddRoot(new Node("MainCamera"));
        main.AddComponent(new ImageTracker { Source = setup.Camera });
        main.AddComponent<ArCamera>();
        main.AddComponent<VirtualCameraControl>();

        var marker = scene.AddRoot(new Node("MarkerTarget"));
        var video = new Node("videoPlayer", marker);
        var player = video.AddComponent(new VideoPlayer { Url = setup.VideoPath, IsLooping = true });
        // The picture is 1 unit wide and aspect units high. With an aspect of 0.75 and a share of
        // 0.6 the video measures 0.6 by 0.45, while the outline keeps the full 1 by 0.75.
        video.AddComponent(new VideoSurface { Size = new Vector2(1, aspect) * setup.VideoShare });
        var outline = new Node("outline", marker);
        outline.AddComponent(new WorldOutline { Points = WorldOutline.Rectangle(1, aspect) });
        marker.AddComponent(new ArDemoTarget
        {
            TargetName = "demo",
            TargetPath = Path.GetFullPath(setup.MarkerPath),
            Type = MarkerPathKind.Absolute,
            Player = player,
        });

        var canvas = scene.AddRoot(new Node("hintCanvas"));
        canvas.AddComponent(new Canvas { SortOrder = 1 });
        var hint = new Node("hint", canvas);
        var rect = hint.RectTransform;
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.AnchoredPosition = new Vector2(0, 24);
        // The anchors span the canvas width, so -64 leaves 32 free at either side; the strip is 40
        // high.
        rect.SizeDelta = new Vector2(-64, 40);
        hint.AddComponent(new Text
        {
            Content = "Drag to orbit · wheel to zoom · arrows or WASD to pan · Q/E roll · Page Up/Down tilt · Space resets",
            Font = Font.LatoBold,
            FontSize = 18,
            Color = Color.White,
            Alignment = TextAnchor.MiddleCenter,
            RaycastTarget = false,
        });
    }
}
