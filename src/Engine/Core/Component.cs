using System.Collections;
using Engine.Ui;

namespace Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. Awake runs when the node is first active in the
/// hierarchy, OnEnable/OnDisable whenever it (and the component) turns on or off, Start before the
/// first Update, OnDestroy when an awoken component is destroyed.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private List<Routine>? routines;
    private Node? node;

    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    /// <summary>The node's layout rectangle (the node becomes a UI node).</summary>
    public RectTransform RectTransform => Node.RectTransform;

    public bool IsDestroyed { get; private set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>OnEnable has run and OnDisable has not yet: the component takes part in the frame.</summary>
    internal bool Live { get; set; }

    internal bool PendingStart { get; set; }

    /// <summary>Its node lies in a part of the tree outside the view: its Update and LateUpdate wait.</summary>
    internal bool OutOfView { get; set; }

    /// <summary>The frames whose Update and LateUpdate it has had, so that catching up never calls one twice.</summary>
    internal int UpdatedInFrame, LateUpdatedInFrame;

    /// <summary>The component's own switch; with an active node, OnEnable/OnDisable follow it.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (node != null && node.ActiveInHierarchy) World.Refresh(this);
        }
    }

    /// <summary>Enabled and on a node that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    internal void Attach(Node owner)
    {
        if (node != null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{node.Name}'.");
        node = owner;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- look-ups, forwarded to the node ---------------------------------------------------

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Node.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentsInChildren<T>(includeInactive);

    // ---- frame routines --------------------------------------------------------------------

    /// <summary>
    /// Starts a frame routine owned by this component; its first step runs inside this call.
    /// On a node that is not active the routine is refused (logged) and comes back finished.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps)
    {
        var routine = new Routine(this, steps);
        if (node == null || !node.ActiveInHierarchy || IsDestroyed)
        {
            Log.Error($"Routine not started: {GetType().Name} on '{node?.Path}' is not active.");
            routine.Stop();
            return routine;
        }
        (routines ??= new List<Routine>()).Add(routine);
        routine.Begin();
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines == null) return;
        foreach (var routine in routines.ToArray()) routine.Stop();
        routines.Clear();
    }

    internal void Forget(Routine routine) => routines?.Remove(routine);

    internal void MarkDestroyed() => IsDestroyed = true;

    // ---- creation and destruction ----------------------------------------------------------

    /// <summary>Builds a fresh node tree from <paramref name="template"/> under <paramref name="parent"/> (null: top level).</summary>
    public static Node Instantiate(Template template, Node? parent = null) => World.Instantiate(template, parent);

    /// <summary>Destroys the node at the end of the frame.</summary>
    public static void Destroy(Node? target) => World.Destroy(target);

    /// <summary>Removes the component at the end of the frame.</summary>
    public static void Destroy(Component? target) => World.Destroy(target);

    public static void DestroyImmediate(Node? target) => World.DestroyImmediate(target);

    public static void DestroyImmediate(Component? target) => World.DestroyImmediate(target);

    public override string ToString() => $"{GetType().Name} on '{node?.Path}'";
}

/// <summary>A factory that builds a fresh, detached node tree: a scene's template setting.</summary>
public delegate Node Template();
