/*
 * Builds a plain screen with a title, the last part of PuzzleInfo.PuzzlePath and two ways back to
 * the menu. The button and the KeyPanel's Back share one LoadLevel component, so both leave the
 * same way.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using PuzzleAr.Catalogue;
using PuzzleAr.Shell;

namespace PuzzleAr.Scenes;

/// <summary>Stands in for the scan scenes until they are built: the chosen collection's folder and a way back to the menu.</summary>
public static class ScanPlaceholderScene
{
    public static void Build(Scene scene, string title)
    {
        var canvas = UiFactory.Canvas(scene, "Canvas");
        UiFactory.Panel(UiFactory.Fill(canvas, "background"), Theme.Paper, 0).RaycastTarget = false;
        var back = UiFactory.Place(canvas, "backButton", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(Theme.Margin, -Theme.Margin), new Vector2(160, Theme.ButtonHeight));
        var loader = back.AddComponent(new LoadLevel());
        UiFactory.Button(back, "Back", Theme.Secondary, Color.White, () => loader.LoadScene(Scenes.Menu));
        canvas.AddComponent(new KeyPanel { Back = () => loader.LoadScene(Scenes.Menu) });
        var label = UiFactory.Place(canvas, "puzzleName", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * Theme.Margin, 120));
        // A null path becomes an empty string, and GetFileName then gives an empty string too, so
        // the second line of the label is blank. A path such as "sets/farm" gives "farm".
        var folder = Path.GetFileName(PuzzleInfo.PuzzlePath ?? "");
        UiFactory.Label(label, title + "\n" + folder, Theme.Heading, Theme.HeadingSize, Theme.Ink, TextAnchor.MiddleCenter);
    }
}
