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
    public void AHeadlessRunPlaysItsScriptAndDumpsTheTreeWithTheEffect()
    {
        var script = Write("input.txt", "30 click Canvas/controls/shuffleButton\n45 click Canvas/controls/shuffleButton\n50 click Canvas/nothing\n");
        var dump = Path.Combine(folder, "tree.json");
        var code = Program.Main(["--headless", "--frames", "60", "--content-root", Path.Combine(folder, "root"),
            "--settings", Path.Combine(folder, "settings.json"), "--input", script, "--dump", dump, "--log", Path.Combine(folder, "log.txt")]);

        Assert.Equal(0, code);
        using var tree = JsonDocument.Parse(File.ReadAllText(dump));
        var nodes = tree.RootElement.EnumerateArray().SelectMany(Nodes).ToList();
        var count = nodes.Single(n => n.GetProperty("path").GetString() == "Canvas/controls/shuffleCount");
        Assert.Equal("Shuffled 2 times", count.GetProperty("text").GetString());
        Assert.True(count.GetProperty("activeInHierarchy").GetBoolean());
        Assert.Contains("Text", count.GetProperty("components").EnumerateArray().Select(c => c.GetString()));
        Assert.True(count.GetProperty("rect").GetProperty("width").GetSingle() > 0);
        Assert.Contains("'Canvas/nothing' skipped", File.ReadAllText(Path.Combine(folder, "log.txt")));
    }

    [Fact]
    public void BadArgumentsExitWithTwo() => Assert.Equal(2, Program.Main(["--frames", "none"]));
}
