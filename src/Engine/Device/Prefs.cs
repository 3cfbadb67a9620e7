using System.Text.Json;
using Engine.Core;

namespace Engine.Device;

/// <summary>
/// Stored integer settings (the chosen language…): a small JSON object in the data folder, written
/// atomically on every change. A corrupt file reads as empty and is replaced by the next write.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    private static State S => EngineContext.Current.Get<State>();

    private static string FilePath => Path.Combine(DevicePaths.ContentRoot, FileName);

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetInt(string key, int value)
    {
        Values[key] = value;
        Save();
    }

    /// <summary>Forgets what was read, so the next access reads the file again (tests, folder changes).</summary>
    public static void Reload()
    {
        S.Values = null;
        S.LoadedFrom = null;
    }

    private static Dictionary<string, int> Values
    {
        get
        {
            var s = S;
            if (s.Values != null && s.LoadedFrom == FilePath) return s.Values;
            s.LoadedFrom = FilePath;
            s.Values = Read(s.LoadedFrom);
            return s.Values;
        }
    }

    private static Dictionary<string, int> Read(string path)
    {
        if (!File.Exists(path)) return new Dictionary<string, int>();
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path)) ?? new Dictionary<string, int>();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings in {path} could not be read and start empty: {e.Message}");
            return new Dictionary<string, int>();
        }
    }

    private static void Save()
    {
        var path = FilePath;
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(Values, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings could not be written to {path}: {e.Message}");
        }
    }

    private sealed class State
    {
        public Dictionary<string, int>? Values;
        public string? LoadedFrom;
    }
}
