using System.Collections.Concurrent;
using System.Reflection;
using Engine.Device;

namespace Engine.Core;

/// <summary>
/// The live world: the current scene and the nodes kept across loads. Runs the lifecycle of
/// components and the per-frame phases in the order the frame loop calls them.
/// </summary>
public static class World
{
    // Which frame calls a component type has of its own: the same for every engine in the process.
    private static readonly ConcurrentDictionary<Type, FrameCalls> CallsByType = new();

    /// <summary>The loaded scene; before any load an empty live scene.</summary>
    public static Scene CurrentScene
    {
        get => S.CurrentScene;
        private set => S.CurrentScene = value;
    }

    /// <summary>The host's operating-system services; headless ones until a host sets its own.</summary>
    public static DeviceServices Devices
    {
        get => S.Devices;
        set => S.Devices = value;
    }

    private static State S => EngineContext.Current.Get<State>();

    private static Scene Kept => S.Kept;

    private static List<Component> Updating => S.Updating;

    private static List<Component> LateUpdating => S.LateUpdating;

    private static List<Component> PendingStarts => S.PendingStarts;

    private static List<object> DestroyQueue => S.DestroyQueue;

    /// <summary>Roots in drawing order: the current scene's, then the kept ones.</summary>
    public static IEnumerable<Node> Roots => CurrentScene.Roots.Concat(Kept.Roots);

    public static IReadOnlyList<Node> KeptRoots => Kept.Roots;

    // ---- look-ups --------------------------------------------------------------------------

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var root in Roots.ToArray()) root.CollectInChildren(found, includeInactive);
        return found;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    // ---- creation, keeping and destruction -------------------------------------------------

    internal static Node Instantiate(Template template, Node? parent)
    {
        var root = template();
        if (parent != null) root.SetParent(parent);
        else CurrentScene.AddRoot(root);
        return root;
    }

    internal static void Keep(Node node) => Kept.AddRoot(node);

    internal static void Destroy(object? target)
    {
        if (target != null) DestroyQueue.Add(target);
    }

    internal static void DestroyImmediate(Node? node)
    {
        if (node == null || node.IsDestroyed) return;
        node.MarkDestroyed();
        DeactivateTree(node);
        DestroyTree(node);
        node.Detach();
    }

    internal static void DestroyImmediate(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        Deactivate(component, stopRoutines: true);
        component.MarkDestroyed();
        if (component.Awoken) Call(component, "OnDestroy", component.OnDestroy);
        component.StopAllRoutines();
        component.Node.RemoveComponent(component);
    }

    private static void DeactivateTree(Node node)
    {
        foreach (var component in node.Components.ToArray()) Deactivate(component, stopRoutines: true);
        node.SetActiveInHierarchy(false);
        foreach (var child in node.Children.ToArray()) DeactivateTree(child);
    }

    private static void DestroyTree(Node node)
    {
        foreach (var child in node.Children.ToArray())
        {
            child.MarkDestroyed();
            DestroyTree(child);
        }
        foreach (var component in node.Components.ToArray())
        {
            if (component.IsDestroyed) continue;
            component.MarkDestroyed();
            if (component.Awoken) Call(component, "OnDestroy", component.OnDestroy);
            component.StopAllRoutines();
        }
    }

    // ---- lifecycle -------------------------------------------------------------------------

    /// <summary>Brings the subtree's active-in-hierarchy state up to date, firing the lifecycle on changes.</summary>
    internal static void Propagate(Node node)
    {
        var active = node.ComputeActiveInHierarchy();
        if (active == node.ActiveInHierarchy) return;
        node.SetActiveInHierarchy(active);
        foreach (var component in node.Components.ToArray())
        {
            if (active && !node.ActiveInHierarchy) break; // a component switched its node off again
            if (active) Activate(component);
            else Deactivate(component, stopRoutines: true);
        }
        foreach (var child in node.Children.ToArray()) Propagate(child);
    }

    internal static void Activate(Component component)
    {
        if (component.IsDestroyed) return;
        if (!component.Awoken)
        {
            component.Awoken = true;
            Call(component, "Awake", component.Awake);
        }
        if (!component.Enabled || component.Live || component.IsDestroyed || !component.Node.ActiveInHierarchy) return;
        component.Live = true;
        component.OutOfView = component.Node.WithinOutOfView;
        var calls = FrameCallsOf(component);
        if ((calls & FrameCalls.Update) != 0) Updating.Add(component);
        if ((calls & FrameCalls.LateUpdate) != 0) LateUpdating.Add(component);
        if (!component.Started && !component.PendingStart)
        {
            component.PendingStart = true;
            PendingStarts.Add(component);
        }
        Call(component, "OnEnable", component.OnEnable);
    }

    /// <summary>The component's own switch changed while its node is active.</summary>
    internal static void Refresh(Component component)
    {
        if (component.Enabled) Activate(component);
        else Deactivate(component, stopRoutines: false);
    }

    private static void Deactivate(Component component, bool stopRoutines)
    {
        if (stopRoutines) component.StopAllRoutines();
        if (!component.Live) return;
        component.Live = false;
        var calls = FrameCallsOf(component);
        if ((calls & FrameCalls.Update) != 0) Updating.Remove(component);
        if ((calls & FrameCalls.LateUpdate) != 0) LateUpdating.Remove(component);
        Call(component, "OnDisable", component.OnDisable);
    }

    // ---- frame phases ----------------------------------------------------------------------

    /// <summary>Components waiting for their Start, or objects waiting to be destroyed.</summary>
    internal static bool HasPendingWork => PendingStarts.Count > 0 || DestroyQueue.Count > 0;

    internal static void RunStarts()
    {
        while (PendingStarts.Count > 0)
        {
            var batch = PendingStarts.ToArray();
            PendingStarts.Clear();
            foreach (var component in batch)
            {
                component.PendingStart = false;
                if (!component.Live || component.Started) continue;
                component.Started = true;
                Call(component, "Start", component.Start);
            }
        }
    }

    internal static void RunUpdates() => ForEachLive(Updating, FrameCalls.Update);

    internal static void RunLateUpdates() => ForEachLive(LateUpdating, FrameCalls.LateUpdate);

    /// <summary>
    /// Gives the components in view in <paramref name="part"/> the Update and then the LateUpdate that
    /// this frame's passes have already gone by: a part that comes into view once they passed it by is
    /// brought up to date before it is drawn, and one that comes into view before them is left to them.
    /// </summary>
    internal static void CatchUp(Node part)
    {
        var state = S;
        var frame = Time.FrameCount;
        var found = new List<Component>();
        if (state.UpdatesBegan == frame)
        {
            Collect(part, FrameCalls.Update, found);
            foreach (var component in found) CallIfDue(component, FrameCalls.Update);
            found.Clear();
        }
        if (state.LateUpdatesBegan == frame)
        {
            Collect(part, FrameCalls.LateUpdate, found);
            foreach (var component in found) CallIfDue(component, FrameCalls.LateUpdate);
        }

        static void Collect(Node node, FrameCalls calls, List<Component> found)
        {
            if (!node.ActiveInHierarchy) return;
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
                if ((FrameCallsOf(components[i]) & calls) != 0) found.Add(components[i]);
            var children = node.Children;
            for (var i = 0; i < children.Count; i++) Collect(children[i], calls, found);
        }
    }

    /// <summary>
    /// Marks <paramref name="part"/> as inside or outside the view. Outside, its components skip Update
    /// and LateUpdate until it comes back: nobody sees what they would change. A part inside it that is
    /// marked out of view itself stays so.
    /// </summary>
    internal static void SetInView(Node part, bool inView)
    {
        part.OutOfView = !inView;
        Moved(part);
    }

    /// <summary>The node has a new place in the tree: its part is out of view where its new parent is.</summary>
    internal static void Moved(Node node) => MarkOutOfView(node, node.Parent?.WithinOutOfView ?? false);

    private static void MarkOutOfView(Node node, bool outOfView)
    {
        outOfView |= node.OutOfView;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++) components[i].OutOfView = outOfView;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) MarkOutOfView(children[i], outOfView);
    }

    /// <summary>Which per-frame calls the component's class has: the base class's do nothing and are not called.</summary>
    private static FrameCalls FrameCallsOf(Component component)
    {
        var type = component.GetType();
        if (CallsByType.TryGetValue(type, out var calls)) return calls;
        if (Overrides(type, nameof(Component.Update))) calls |= FrameCalls.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) calls |= FrameCalls.LateUpdate;
        CallsByType[type] = calls;
        return calls;

        static bool Overrides(Type type, string name) =>
            type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
    }

    [Flags]
    private enum FrameCalls
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
    }

    internal static void FlushDestroys()
    {
        while (DestroyQueue.Count > 0)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var target in batch)
            {
                if (target is Node node) DestroyImmediate(node);
                else DestroyImmediate((Component)target);
            }
        }
    }

    private static void ForEachLive(List<Component> live, FrameCalls call)
    {
        var state = S;
        if (call == FrameCalls.Update) state.UpdatesBegan = Time.FrameCount;
        else state.LateUpdatesBegan = Time.FrameCount;
        var count = live.Count;
        if (state.FrameBuffer.Length < count) state.FrameBuffer = new Component[Math.Max(count, state.FrameBuffer.Length * 2)];
        var frameBuffer = state.FrameBuffer;
        live.CopyTo(frameBuffer);
        for (var i = 0; i < count; i++)
        {
            var component = frameBuffer[i];
            frameBuffer[i] = null!;
            CallIfDue(component, call);
        }
    }

    /// <summary>The frame's Update or LateUpdate of a component that is live, started, in view and not yet called this frame.</summary>
    private static void CallIfDue(Component component, FrameCalls call)
    {
        if (!component.Live || !component.Started || component.OutOfView) return;
        var frame = Time.FrameCount;
        try
        {
            if (call == FrameCalls.Update)
            {
                if (component.UpdatedInFrame == frame) return;
                component.UpdatedInFrame = frame;
                component.Update();
            }
            else
            {
                if (component.LateUpdatedInFrame == frame) return;
                component.LateUpdatedInFrame = frame;
                component.LateUpdate();
            }
        }
        catch (Exception e) { Log.Exception(e, $"{call} failed in {component}"); }
    }

    private static void Call(Component component, string step, Action callback)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e, $"{step} failed in {component}"); }
    }

    // ---- scenes ----------------------------------------------------------------------------

    internal static void ReplaceScene(Scene scene, Action<Scene> build)
    {
        foreach (var root in CurrentScene.Roots.ToArray()) DestroyImmediate(root);
        CurrentScene = scene;
        try { build(scene); }
        catch (Exception e) { Log.Exception(e, $"Building scene '{scene.Name}' failed"); }
        scene.IsLive = true;
        foreach (var root in scene.Roots.ToArray()) Propagate(root);
    }

    /// <summary>Destroys everything and resets time, queues and scenes: a fresh engine for the next test or run.</summary>
    public static void Reset()
    {
        foreach (var root in Roots.ToArray()) DestroyImmediate(root);
        DestroyQueue.Clear();
        PendingStarts.Clear();
        Updating.Clear();
        LateUpdating.Clear();
        RoutineScheduler.Clear();
        MainThread.Clear();
        FrameDemand.Reset();
        SceneManager.Reset();
        Time.Reset();
        CurrentScene = NewEmptyScene();
        Devices = DeviceServices.Headless();
    }

    private static Scene NewEmptyScene() => new("empty", -1) { IsLive = true };

    private sealed class State
    {
        public readonly Scene Kept = new("kept", -2) { IsLive = true };
        // Live components that have an Update or a LateUpdate of their own, in the order they came alive.
        public readonly List<Component> Updating = new();
        public readonly List<Component> LateUpdating = new();
        public readonly List<Component> PendingStarts = new();
        public readonly List<object> DestroyQueue = new();
        public Component[] FrameBuffer = Array.Empty<Component>();
        // The frames in which the passes of Update and of LateUpdate last began.
        public int UpdatesBegan, LateUpdatesBegan;
        public Scene CurrentScene = NewEmptyScene();
        public DeviceServices Devices = DeviceServices.Headless();
    }
}
