namespace Engine.Core;

/// <summary>Scenes registered by index and built in code; loads take effect at the end of the frame.</summary>
public static class SceneManager
{
    private static State S => EngineContext.Current.Get<State>();

    private static Dictionary<int, (string Name, Action<Scene> Build)> Registered => S.Registered;

    public static void Register(int index, string name, Action<Scene> build) => Registered[index] = (name, build);

    /// <summary>Index of the loaded scene, -1 before the first load.</summary>
    public static int ActiveSceneIndex => World.CurrentScene.Index;

    /// <summary>Replaces the current scene once the current frame has ended.</summary>
    public static void LoadScene(int index)
    {
        if (!Registered.ContainsKey(index))
        {
            Log.Error($"Scene {index} is not registered.");
            return;
        }
        S.Pending = index;
    }

    /// <summary>Loads at once, outside the frame; used at start-up and by tests.</summary>
    public static void LoadSceneNow(int index)
    {
        S.Pending = null;
        if (!Registered.TryGetValue(index, out var scene))
        {
            Log.Error($"Scene {index} is not registered.");
            return;
        }
        World.ReplaceScene(new Scene(scene.Name, index), scene.Build);
    }

    internal static bool HasPendingLoad => S.Pending != null;

    internal static void ApplyPendingLoad()
    {
        if (S.Pending is { } index) LoadSceneNow(index);
    }

    internal static void Reset()
    {
        Registered.Clear();
        S.Pending = null;
    }

    private sealed class State
    {
        public readonly Dictionary<int, (string Name, Action<Scene> Build)> Registered = new();
        public int? Pending;
    }
}
