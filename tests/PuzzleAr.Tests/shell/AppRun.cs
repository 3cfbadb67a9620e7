using System.Text.Json;
using Engine.Device;
using Framework.Splash;
using Quillfen.AR;
using TestSupport;

namespace PuzzleAr.Tests.Shell;

/// <summary>
/// The whole program run headless in a temp folder with the shipped content, as a user's first run:
/// a script of input steps, and the scene tree it leaves, read back from its dump.
/// </summary>
public abstract class AppRun : EngineTest
{
    protected readonly string folder = Directory.CreateTempSubdirectory("program").FullName;

    protected AppRun()
    {
        // Once-per-run flags: each test is a run of its own.
        ARWarning.accepted = false;
        Splash.played = false;
    }

    public override void Dispose()
    {
        DevicePaths.Reset();
        Engine.Core.Log.SetFile(null);
        Directory.Delete(folder, recursive: true);
        base.Dispose();
    }

    protected string LogFile => Path.Combine(folder, "log.txt");

    /// <summary>Runs log where the app logs by default, in the content root, instead of <see cref="LogFile"/>.</summary>
    protected bool UseDefaultLogFile { get; set; }

    protected string SettingsFile => Path.Combine(folder, "settings.json");

    protected string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Runs <paramref name="frames"/> frames playing <paramref name="script"/>; the exit code and the nodes of the tree left behind.</summary>
    protected (int Code, Tree Tree) Run(int frames, string script, params string[] more)
    {
        var input = Write("input.txt", script);
        var assets = PackedAssets.Write(Path.Combine(folder, "assets"));
        var dump = Path.Combine(folder, "tree.json");
        string[] log = UseDefaultLogFile ? [] : ["--log", LogFile];
        var code = Program.Main(["--headless", "--frames", frames.ToString(), "--content-root", Path.Combine(folder, "root"), "--assets", assets,
            "--settings", SettingsFile, "--input", input, "--dump", dump, .. log, .. more]);
        return (code, new Tree(File.ReadAllText(dump)));
    }

    /// <summary>The dumped scene tree, node by path.</summary>
    protected sealed class Tree
    {
        public Tree(string json)
        {
            using var document = JsonDocument.Parse(json);
            Nodes = document.RootElement.EnumerateArray().SelectMany(Walk).Select(n => n.Clone()).ToList();
        }

        public List<JsonElement> Nodes { get; }

        public JsonElement At(string path) => Nodes.Single(n => n.GetProperty("path").GetString() == path);

        public bool Has(string path) => Nodes.Any(n => n.GetProperty("path").GetString() == path);

        public bool Shown(string path) => Has(path) && At(path).GetProperty("activeInHierarchy").GetBoolean();

        /// <summary>The nodes whose path ends with <paramref name="end"/>, in tree order.</summary>
        public List<JsonElement> Ending(string end) => Nodes.Where(n => n.GetProperty("path").GetString()!.EndsWith(end)).ToList();

        private static IEnumerable<JsonElement> Walk(JsonElement node)
        {
            yield return node;
            if (node.TryGetProperty("children", out var children))
                foreach (var child in children.EnumerateArray())
                    foreach (var n in Walk(child)) yield return n;
        }
    }
}
