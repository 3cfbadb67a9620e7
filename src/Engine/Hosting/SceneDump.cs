/*
 * Walks the world's nodes from the roots down, turning each into a dictionary that the JSON
 * serialiser prints. Write saves what ToJson returns; ToJson runs Describe on each root, and
 * Describe calls itself for the children. Nothing is cached, so the result shows the tree as it
 * stands at the call, which the host makes after its last frame.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Ui;

namespace Engine.Hosting;

/// <summary>The live scene tree as JSON, for tests, demos and bug reports.</summary>
public static class SceneDump
{
    public static void Write(string path)
    {
        // A bare name such as "dump.json" is made absolute first, so its folder is the current
        // directory and not an empty string.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        File.WriteAllText(path, ToJson());
    }

    public static string ToJson() =>
        JsonSerializer.Serialize(World.Roots.Select(Describe).ToList(), new JsonSerializerOptions { WriteIndented = true });

    /// <summary>One node: name, path, active flags, component types and states, label text, screen rectangle, children.</summary>
    public static Dictionary<string, object?> Describe(Node node)
    {
        var entry = new Dictionary<string, object?>
        {
            ["name"] = node.Name,
            ["path"] = node.Path,
            ["activeSelf"] = node.ActiveSelf,
            ["activeInHierarchy"] = node.ActiveInHierarchy,
            ["components"] = node.Components.Where(c => !c.IsDestroyed).Select(c => c.GetType().Name).ToList(),
        };
        var states = new Dictionary<string, object?>();
        foreach (var component in node.Components)
        {
            if (component.IsDestroyed || component is not IDumpState dumped) continue;
            var state = new Dictionary<string, object?>();
            dumped.DumpState(state);
            // Keyed by type name: of two live components of one type, the later state replaces the
            // earlier.
            states[component.GetType().Name] = state;
        }
        if (states.Count > 0) entry["state"] = states;
        if (node.GetComponent<Text>() is { } text) entry["text"] = text.Content;
        if (node.HasRect && UiQuery.ScreenRect(node) is { } rect)
            entry["rect"] = new { x = Round(rect.X), y = Round(rect.Y), width = Round(rect.Width), height = Round(rect.Height) };
        if (node.Children.Count > 0) entry["children"] = node.Children.Select(Describe).ToList();
        return entry;
    }

    /// <summary>
    /// Ties go to the even digit: 0.25 gives 0.2.
    /// </summary>
    private static float Round(float value) => MathF.Round(value, 1);
}
