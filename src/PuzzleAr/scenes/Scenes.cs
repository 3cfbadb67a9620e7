using Engine.Core;
using Engine.Ui;
using PuzzleAr.Shell;

namespace PuzzleAr.Scenes;

/// <summary>The app's scenes by index: 0 the menu, 1 the scan scene, 2 the growth puzzle scene.</summary>
public static class Scenes
{
    public const int Menu = 0;
    public const int Scan = 1;
    public const int GrowthPuzzle = 2;

    /// <param name="settings">The user's settings: the menu scene's remote store client reads its record, the scan scenes the camera and its intrinsics.</param>
    public static void Register(AppSettings settings)
    {
        KeyRouter.RingColor = Theme.Ink;
        SceneManager.Register(Menu, "menu", scene => MenuScene.Build(scene, settings.RemoteStore, settings.UnlockCode));
        SceneManager.Register(Scan, "scan", scene => ScanScene.Build(scene, settings.Camera, settings.CameraIntrinsics));
        SceneManager.Register(GrowthPuzzle, "growth", scene => GrowthScene.Build(scene, settings.Camera, settings.CameraIntrinsics));
    }
}
