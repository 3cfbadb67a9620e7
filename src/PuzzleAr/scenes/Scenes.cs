using Engine.Core;
using PuzzleAr.Delivery;
using PuzzleAr.Shell;

namespace PuzzleAr.Scenes;

/// <summary>The app's scenes by index: 0 the menu, 1 the scan scene, 2 the growth puzzle scene.</summary>
public static class Scenes
{
    public const int Menu = 0;

    public static void Register(AppSettings settings)
    {
        SceneManager.Register(Menu, "menu", scene =>
        {
            // The remote store client comes first: the menu screen asks it for the menu as it starts.
            AWSClient.Create(settings.RemoteStore);
            ShowcaseScene.Build(scene);
        });
    }
}
