using System.Text.RegularExpressions;

namespace Engine.Core;

/// <summary>
/// Finds nodes by a path of steps joined by '/': a node name, '*' (any name) or '#Type' (a node with
/// a component of that type name), each optionally followed by [i] to pick the i-th match (from 0).
/// The first step matches the roots of the live world.
/// </summary>
public static partial class NodePath
{
    [GeneratedRegex(@"^(?<what>[^\[\]]+)(\[(?<index>\d+)\])?$")]
    private static partial Regex StepPattern();

    /// <summary>Every node the path names, in hierarchy order; empty when none or the path is malformed.</summary>
    public static List<Node> FindAll(string path)
    {
        var matches = World.Roots.ToList();
        var first = true;
        foreach (var step in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var parsed = StepPattern().Match(step.Trim());
            if (!parsed.Success) return new List<Node>();
            var candidates = first ? matches : matches.SelectMany(n => n.Children).ToList();
            first = false;
            var what = parsed.Groups["what"].Value;
            matches = candidates.Where(n => Matches(n, what)).ToList();
            if (parsed.Groups["index"].Success)
            {
                var index = int.Parse(parsed.Groups["index"].Value);
                matches = index < matches.Count ? [matches[index]] : new List<Node>();
            }
        }
        return first ? new List<Node>() : matches;
    }

    /// <summary>The first node the path names, or null.</summary>
    public static Node? Find(string path) => FindAll(path).FirstOrDefault();

    private static bool Matches(Node node, string what) => what switch
    {
        "*" => true,
        _ when what.StartsWith('#') => node.Components.Any(c => !c.IsDestroyed && c.GetType().Name == what[1..]),
        _ => node.Name == what,
    };
}
