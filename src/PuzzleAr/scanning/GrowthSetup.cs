using Engine.Core;
using PuzzleAr.Catalogue;

namespace PuzzleAr.Scanning;

/// <summary>Scene 2's controller: one tracked picture (<see cref="GrowthPuzzleTarget"/>) per line of the collection's growth-form targets.csv.</summary>
public sealed class GrowthSetup : Component
{
    /// <summary>Scene setting: builds one tracked picture node with its player.</summary>
    public Template? growthPuzzleTargetTemplate;

    public readonly List<GrowthPuzzleTarget> growthPuzzleTargets = new();

    /// <summary>The marker file names of a growth-form targets file, in order; what the virtual camera lays on its desk.</summary>
    public static IEnumerable<string> MarkerNames(string text) =>
        TargetsFile.Records(text).Select(r => r.Line.Split(',')[0]).Where(name => name.Length > 0);

    protected override void Awake() => SetUp();

    public void SetUp()
    {
        var path = PuzzleInfo.TargetsPath ?? "";
        string text;
        try { text = TargetsFile.Read(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Growth pictures cannot be read from {path}: {e.Message}");
            return;
        }
        foreach (var (number, line) in TargetsFile.Records(text))
        {
            var fields = line.Split(',');
            // A picture with nothing to play, or an empty line, is left out rather than tracked for nothing.
            if (fields[0].Length == 0 || fields.Length < 2)
            {
                Log.Error($"{ImageTargetMainLoad.TargetsFileName} line {number} skipped: {(line.Length == 0 ? "the line is empty" : "it names no video")}.");
                continue;
            }
            SpawnPuzzle(fields[0], fields[1..]);
        }
        Log.Info($"Growth puzzle: {growthPuzzleTargets.Count} pictures from {path}.");
    }

    public void SpawnPuzzle(string markerName, string[] videoNames)
    {
        if (growthPuzzleTargetTemplate == null) return;
        var node = Instantiate(growthPuzzleTargetTemplate);
        node.Name = $"{nameof(GrowthPuzzleTarget)}{growthPuzzleTargets.Count}";
        if (node.GetComponent<GrowthPuzzleTarget>() is not { } target)
        {
            Log.Error("The growth target template has no GrowthPuzzleTarget.");
            DestroyImmediate(node);
            return;
        }
        target.SetUp(markerName, videoNames);
        growthPuzzleTargets.Add(target);
    }

    public void BackToMenu() => SceneManager.LoadScene(Scenes.Scenes.Menu);
}
