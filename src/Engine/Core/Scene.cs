namespace Engine.Core;

/// <summary>A set of root nodes. Nodes come alive when their scene goes live.</summary>
public sealed class Scene
{
    private readonly List<Node> roots = new();

    internal Scene(string name, int index)
    {
        Name = name;
        Index = index;
    }

    public string Name { get; }

    /// <summary>The registered index, or -1 for a scene that is not registered.</summary>
    public int Index { get; }

    public IReadOnlyList<Node> Roots => roots;

    internal bool IsLive { get; set; }

    /// <summary>Adds <paramref name="node"/> at the top level of this scene.</summary>
    public Node AddRoot(Node node)
    {
        if (node.RootScene == this && node.Parent == null) return node;
        node.Detach();
        roots.Add(node);
        node.RootScene = this;
        World.Moved(node);
        World.Propagate(node);
        return node;
    }

    internal void RemoveRoot(Node node)
    {
        roots.Remove(node);
        node.RootScene = null;
    }

    internal int IndexOfRoot(Node node) => roots.IndexOf(node);

    internal void CollectRoots(List<Node> into) => into.AddRange(roots);
}
