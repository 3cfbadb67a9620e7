using System.Text.Json;
using Engine.Device;
using TestSupport;

namespace PuzzleAr.Tests.Shell;

public class ProgramTests : EngineTest
{
    private readonly string folder = Directory.CreateTempSubdirectory("program").FullName;

    public override void Dispose()
    {
        DevicePaths.Reset();
        Engine.Core.Log.SetFile(null);
        Directory.Delete(folder, recursive: true);
        base.Dispose();
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static IEnumerable<JsonElement> Nodes(JsonElement node)
    {
        yield return node;
        if (node.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray())
                foreach (var n in Nodes(child)) yield return n;
    }

    [Fact]
    public void AHeadlessFirstRunPlaysItsScriptThroughTheMenuAndDumpsTheTreeWithTheEffect()
    {
        // Late frames, so the menu has been installed from the demo bucket and the splash is over.
        var script = Write("input.txt",
            "50 click Canvas/nothing\n" +
            "3800 click settingsLayer/SettingsCanvas/LanguageSelect/panel/languageGroup/languageButton[2]\n" +
            "3850 click warningLayer/ARWarning/card/okayButton\n");
        var assets = PackedAssets.Write(Path.Combine(folder, "assets"));
        var dump = Path.Combine(folder, "tree.json");
        var code = Program.Main(["--headless", "--frames", "4000", "--content-root", Path.Combine(folder, "root"), "--assets", assets,
            "--settings", Path.Combine(folder, "settings.json"), "--input", script, "--dump", dump, "--log", Path.Combine(folder, "log.txt")]);

        Assert.Equal(0, code);
        using var tree = JsonDocument.Parse(File.ReadAllText(dump));
        var nodes = tree.RootElement.EnumerateArray().SelectMany(Nodes).ToList();
        JsonElement At(string path) => nodes.Single(n => n.GetProperty("path").GetString() == path);
        var view = At("settingsLayer/SettingsCanvas/settingsView");
        Assert.True(view.GetProperty("activeInHierarchy").GetBoolean());
        var rows = nodes.Where(n => n.GetProperty("path").GetString()!.EndsWith("simpleVerticalLayoutGroup/PuzzleSettings/puzzleText")).ToList();
        Assert.Equal(["Bauernhoftiere", "Unter dem Meer", "Schloss bei Nacht", "Ballonstadt", "Wachsender Garten", "Dschungelfreunde"], rows.Select(n => n.GetProperty("text").GetString()));
        Assert.Contains("Text", rows[0].GetProperty("components").EnumerateArray().Select(c => c.GetString()));
        Assert.True(rows[0].GetProperty("rect").GetProperty("width").GetSingle() > 0);
        Assert.DoesNotContain(nodes, n => n.GetProperty("path").GetString() == "warningLayer/ARWarning");
        Assert.Contains("'Canvas/nothing' skipped", File.ReadAllText(Path.Combine(folder, "log.txt")));
    }

    [Fact]
    public void BadArgumentsExitWithTwo() => Assert.Equal(2, Program.Main(["--frames", "none"]));
}
