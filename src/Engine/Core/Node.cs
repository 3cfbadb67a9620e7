using System.Numerics;
using Engine.Ui;

namespace Engine.Core;

/// <summary>
/// A scene node: a name, a place in the hierarchy, an active flag, components and a local transform.
/// Lifecycle callbacks of its components fire on changes of <see cref="ActiveInHierarchy"/>.
/// </summary>
public sealed class Node
{
    private readonly List<Node> children = new();
    private readonly List<Component> components = new();
    private RectTransform? rect;
    private Vector3 localPosition;
    private bool activeInHierarchy;

    public Node(string name = "Node", Node? parent = null)
    {
        Name = name;
        if (parent != null) SetParent(parent);
    }

    public string Name { get; set; }

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The node's own active flag, whatever its parents' state.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself, every ancestor active, and part of the live world.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public bool IsDestroyed { get; private set; }

    /// <summary>This node and everything below it lie outside the view (see <see cref="World.SetInView"/>).</summary>
    internal bool OutOfView { get; set; }

    /// <summary>This node or one above it lies outside the view.</summary>
    internal bool WithinOutOfView
    {
        get
        {
            for (var node = this; node != null; node = node.Parent)
                if (node.OutOfView) return true;
            return false;
        }
    }

    /// <summary>The scene this node belongs to while it is a root, else null.</summary>
    internal Scene? RootScene { get; set; }

    public Node Root
    {
        get
        {
            var node = this;
            while (node.Parent != null) node = node.Parent;
            return node;
        }
    }

    /// <summary>Names from the root to this node joined by '/'.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    // ---- transform -------------------------------------------------------------------------

    /// <summary>True once the node has a layout rectangle (see <see cref="RectTransform"/>).</summary>
    public bool HasRect => rect != null;

    /// <summary>The node's layout rectangle; reading it makes the node a UI node.</summary>
    public RectTransform RectTransform => rect ??= new RectTransform(this);

    /// <summary>Position relative to the parent. For UI nodes it follows the anchored position.</summary>
    public Vector3 LocalPosition
    {
        get => rect != null ? rect.LocalPivotPosition(localPosition.Z) : localPosition;
        set
        {
            if (rect != null) rect.MovePivotTo(new Vector2(value.X, value.Y));
            localPosition = value;
        }
    }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Rotation about the z axis in degrees, the form UI code uses (cards are tilted).</summary>
    public float LocalAngleZ
    {
        get
        {
            var q = LocalRotation;
            return MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
        }
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    /// <summary>Maps local coordinates into the parent's (row-vector convention).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) *
        Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Maps local coordinates into world (for UI: canvas) coordinates.</summary>
    public Matrix4x4 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    /// <summary>World position; setting it moves the node within its parent.</summary>
    public Vector3 Position
    {
        get => Vector3.Transform(Vector3.Zero, WorldMatrix);
        set
        {
            if (Parent == null || !Matrix4x4.Invert(Parent.WorldMatrix, out var toParent))
                LocalPosition = value;
            else
                LocalPosition = Vector3.Transform(value, toParent);
        }
    }

    /// <summary>
    /// World rotation: the local rotations from the root down (scales left out); setting it turns the
    /// node within its parent.
    /// </summary>
    public Quaternion Rotation
    {
        get => Parent == null ? LocalRotation : Quaternion.Concatenate(LocalRotation, Parent.Rotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation)));
    }

    /// <summary>The local z axis in world space.</summary>
    public Vector3 Forward => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, WorldMatrix));

    // ---- hierarchy -------------------------------------------------------------------------

    /// <summary>Moves the node under <paramref name="parent"/> as its last child; null makes it a root of the current scene.</summary>
    public void SetParent(Node? parent)
    {
        if (IsDestroyed || (parent == Parent && (parent != null || RootScene != null))) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        if (parent == null)
        {
            World.CurrentScene.AddRoot(this);
            return;
        }
        Detach();
        Parent = parent;
        parent.children.Add(this);
        World.Moved(this);
        World.Propagate(this);
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? RootScene?.IndexOfRoot(this) ?? 0;

    /// <summary>Moves the node among its siblings; later siblings draw on top.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetActive(bool active)
    {
        if (ActiveSelf == active || IsDestroyed) return;
        ActiveSelf = active;
        World.Propagate(this);
    }

    /// <summary>The child, or descendant by a '/'-separated path of names, or null.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var name in path.Split('/'))
        {
            node = node.children.FirstOrDefault(c => c.Name == name);
            if (node == null) return null;
        }
        return node;
    }

    /// <summary>Keeps the node (moved to the top level) alive when another scene is loaded.</summary>
    public void KeepAcrossLoads() => World.Keep(this);

    internal void SetActiveInHierarchy(bool value) => activeInHierarchy = value;

    internal bool ComputeActiveInHierarchy() =>
        !IsDestroyed && ActiveSelf && (Parent != null ? Parent.activeInHierarchy : RootScene is { IsLive: true });

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        activeInHierarchy = false;
    }

    /// <summary>Leaves the parent or the scene's roots without any lifecycle step.</summary>
    internal void Detach()
    {
        Parent?.children.Remove(this);
        RootScene?.RemoveRoot(this);
        Parent = null;
    }

    // ---- components ------------------------------------------------------------------------

    /// <summary>Attaches <paramref name="component"/>; on an active node its Awake and OnEnable run at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.Attach(this);
        components.Add(component);
        if (activeInHierarchy) World.Activate(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) found.Add(t);
        return found;
    }

    /// <summary>The first component of the kind on this node or its nearest ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var node = this; node != null; node = node.Parent)
            if (includeInactive || node.activeInHierarchy)
                if (node.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>The first component of the kind on this node or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>Every component of the kind on this node and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    internal void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) found.Add(t);
        foreach (var child in children) child.CollectInChildren(found, includeInactive);
    }

    public override string ToString() => Path;
}
