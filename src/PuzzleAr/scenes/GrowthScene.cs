using Engine.Ar;
using Engine.Core;
using PuzzleAr.Catalogue;
using PuzzleAr.Scanning;

namespace PuzzleAr.Scenes;

/// <summary>
/// Scene 2: the camera picture, one tracked picture per line of the growth file, each with its own
/// player and video surface, and the overlay (back button, hint). The virtual camera lays all the
/// collection's pictures side by side on its desk and starts out seeing them all.
/// </summary>
public static class GrowthScene
{
    /// <param name="camera">The camera source: "auto", "webcam:N", "virtual" or "file:PATH".</param>
    /// <param name="intrinsics">The camera's intrinsics; null: the default field of view, no distortion.</param>
    public static void Build(Scene scene, string camera, IntrinsicsSettings? intrinsics = null)
    {
        var pictures = DeskPictures();
        var tracker = ScanHudBuilder.Camera(scene, camera, pictures, intrinsics);
        tracker.Node.AddComponent(new VirtualDeskView { pictures = pictures.Count });
        var setup = scene.AddRoot(new Node(nameof(GrowthSetup))).AddComponent(new GrowthSetup { growthPuzzleTargetTemplate = Template });
        var hud = ScanHudBuilder.Build(scene, tracker, withReticle: false, out _);
        hud.back = setup.BackToMenu;
        hud.found = () => setup.growthPuzzleTargets.Any(t => t.Tracked);
    }

    private static List<string> DeskPictures()
    {
        try
        {
            return GrowthSetup.MarkerNames(TargetsFile.Read(PuzzleInfo.TargetsPath ?? "")).Distinct().Select(name => PuzzleInfo.PuzzlePath + "/" + name).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return []; // the growth setup says why
        }
    }

    /// <summary>A tracked picture read from its absolute path in the collection folder, with a video surface covering it.</summary>
    private static Node Template()
    {
        var node = new Node(nameof(GrowthPuzzleTarget));
        var player = ScanScene.VideoNode(node);
        node.AddComponent(new GrowthPuzzleTarget { videoPlayer = player, Type = MarkerPathKind.Absolute });
        return node;
    }
}
