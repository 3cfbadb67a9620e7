/*
 * Runs the whole program in a real window on its own X display and judges the result by what it
 * leaves behind: exit code, log, screenshot and dumped scene tree. The constructor switches
 * DISPLAY and resets static state before the run, and Dispose undoes this. The one test films a
 * marker picture, scripts the clicks that lead from the menu to the scan scene, then looks up
 * pixels and nodes.
 */
using System.Text.Json;
using Engine.Ar;
using Engine.Core;
using Engine.Input;
using Engine.Media;
using Engine.Ui;
using Framework.Splash;
using PuzzleAr.Scanning;
using Quillfen.AR;
using TestSupport;

namespace PuzzleAr.Tests.Scanning;

/// <summary>The scan scene in a real window on a private X screen: what it draws.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ScanWindowTests : EngineTest
{
    private readonly XvfbDisplay display = XvfbDisplay.Start(1280, 800);
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before
    /// UseForThisProcess.
    /// </summary>
    private readonly string? previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
    private readonly TempFolder folder = new();

    public ScanWindowTests()
    {
        display.UseForThisProcess();
        // These flags are static and outlive a run in the same process. The script clicks the
        // warning's button, so the warning has to appear again.
        Splash.played = false;
        ARWarning.accepted = false;
        Input.Reset();
        EventSystem.Reset();
    }

    public override void Dispose()
    {
        Engine.Device.DevicePaths.Reset();
        // Lets go of the log file, which lies in the temp folder, before that folder is deleted.
        Log.SetFile(null);
        XvfbDisplay.SetDisplayVariable(previousDisplay);
        display.Dispose();
        folder.Dispose();
        base.Dispose();
    }

    [Fact]
    public void TheCameraPictureFillsTheWindowWithTheBackButtonOnTopAndThePictureIsFound()
    {
        var root = ScanContent.Install(folder, "animals");
        var clip = ScanContent.Film(folder, "still", [Path.Combine(root, "animals", "marker.jpg")], 12, _ => VirtualCameraPose.Default with { Tilt = 10 });
        // Frame 300 confirms the warning and frame 360 opens the first puzzle, which leaves 200 of
        // the 560 frames for finding the picture.
        File.WriteAllText(folder["input.txt"], "300 click warningLayer/ARWarning/card/okayButton\n360 click Canvas/ARMenu/puzzles/puzzlesParent/PuzzleCollection[0]\n");

        var code = Program.Main(["--frames", "560", "--content-root", root, "--assets", ScanContent.Assets, "--settings", folder["settings.json"],
            "--camera", "file:" + clip, "--input", folder["input.txt"], "--screenshot", folder["shot.png"], "--dump", folder["tree.json"], "--log", folder["log.txt"]]);

        Assert.Equal(0, code);
        Assert.Contains(File.ReadAllLines(folder["log.txt"]), l => l.Contains(ScanLog.Prefix) && l.EndsWith("picture found."));
        var shot = ImageDecoder.Decode(File.ReadAllBytes(folder["shot.png"]));
        (byte R, byte G, byte B) At(float x, float y)
        {
            // Pixels lie row by row with four bytes each; the fourth is not read.
            var i = ((int)y * shot.Width + (int)x) * 4;
            return (shot.Pixels[i], shot.Pixels[i + 1], shot.Pixels[i + 2]);
        }
        // No paper anywhere along the edges: the camera picture fills the window.
        foreach (var (x, y) in new[] { (2f, 2f), (shot.Width - 3f, 2f), (2f, shot.Height - 3f), (shot.Width - 3f, shot.Height - 3f), (shot.Width / 2f, 2f) })
            Assert.NotEqual(((byte)255, (byte)248, (byte)238), At(x, y));
        using var tree = JsonDocument.Parse(File.ReadAllText(folder["tree.json"]));
        JsonElement Rect(string path) => Find(tree.RootElement, path).GetProperty("rect");
        var back = Rect("Canvas/backButton");
        // Samples 4 pixels in from the left edge at half height, where the light rim is.
        var (r, g, b) = At(back.GetProperty("x").GetSingle() + 4, back.GetProperty("y").GetSingle() + back.GetProperty("height").GetSingle() / 2);
        Assert.True(r > 235 && g > 235 && b > 235, $"the back button's rim is ({r}, {g}, {b})");
        Assert.True(Find(tree.RootElement, "ImageTargetMainLoad/ScanTarget1").GetProperty("activeInHierarchy").GetBoolean());
    }

    /// <summary>
    /// Descends only into a node whose path plus "/" begins the wanted path; without the slash,
    /// "Canvas/back" would also match "Canvas/backButton". A path that is not there throws and
    /// names itself.
    /// </summary>
    private static JsonElement Find(JsonElement nodes, string path)
    {
        foreach (var node in nodes.EnumerateArray())
        {
            if (node.GetProperty("path").GetString() == path) return node;
            if (node.TryGetProperty("children", out var children) && path.StartsWith(node.GetProperty("path").GetString() + "/")) return Find(children, path);
        }
        throw new KeyNotFoundException(path);
    }
}
