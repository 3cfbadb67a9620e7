using Engine.Core;

namespace PuzzleAr.Scenes;

/// <summary>The app's scenes by index: 0 the menu, 1 the scan scene, 2 the growth puzzle scene.</summary>
public static class Scenes
{
    public const int Menu = 0;
    public const int Scan = 1;
    public const int GrowthPuzzle = 2;

    public static void Register()
    {
        SceneManager.Register(Menu, "menu", ShowcaseScene.Build);
    }
}
