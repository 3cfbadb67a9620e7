using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Ar;
using Engine.Core;
using Engine.Device;
using PuzzleAr.Catalogue;
using PuzzleAr.Delivery;

namespace PuzzleAr.Shell;

/// <summary>
/// The user's settings file: where the content comes from, the connectivity probe, the reachability
/// override, camera, window and the PIN code. Created with defaults on first run, readable by its owner
/// only (it can hold bucket credentials), and always replaced whole.
/// </summary>
public sealed class AppSettings
{
    public const string FileName = "settings.json";

    /// <summary>The demo bucket that ships with the app, so that it works offline out of the box.</summary>
    public const string DemoBucketFolderName = "demo-bucket";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    [JsonPropertyName("remoteStore")]
    public AWSScriptable RemoteStore { get; set; } = DefaultRemoteStore();

    /// <summary>An address that answers 204, or a file:/// URL of a file in the folder store.</summary>
    [JsonPropertyName("connectivityProbeUrl")]
    public string ConnectivityProbeUrl { get; set; } = DefaultProbeUrl();

    /// <summary>"auto", "lan", "carrier" or "none".</summary>
    [JsonPropertyName("reachability")]
    public string Reachability { get; set; } = "auto";

    [JsonPropertyName("camera")]
    public string Camera { get; set; } = "auto";

    /// <summary>The camera's focal lengths, principal point and lens distortion, as `puzzlear-tools calibrate` measures them.</summary>
    [JsonPropertyName(IntrinsicsSettings.SettingsKey)]
    public IntrinsicsSettings CameraIntrinsics { get; set; } = IntrinsicsSettings.Default;

    [JsonPropertyName("window")]
    public WindowSettings Window { get; set; } = new();

    /// <summary>The code that opens the PIN gate of the information panel.</summary>
    [JsonPropertyName("unlockCode")]
    public string UnlockCode { get; set; } = "5947";

    public static string DefaultPath => Path.Combine(DevicePaths.ConfigFolder, FileName);

    /// <summary>Why the file could not be read, when the defaults stand in for it; null when it was read.</summary>
    [JsonIgnore]
    public string? Problem { get; private set; }

    /// <summary>
    /// Reads the settings at <paramref name="path"/> (default <see cref="DefaultPath"/>). A missing file
    /// is created with the defaults; a file that does not parse is left for the user to mend, logged,
    /// and the defaults are used.
    /// </summary>
    public static AppSettings Load(string? path = null)
    {
        path ??= DefaultPath;
        if (!File.Exists(path))
        {
            var defaults = new AppSettings();
            try
            {
                defaults.Save(path);
                Log.Info("Settings created with defaults: " + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Settings file {path} cannot be created ({e.Message}); using the defaults.");
            }
            return defaults;
        }
        try
        {
            var settings = JsonSerializer.Deserialize<AppSettings>(File.ReadAllText(path), Json)
                ?? throw new JsonException("the file holds null");
            settings.RemoteStore ??= DefaultRemoteStore();
            settings.Window ??= new WindowSettings();
            settings.CameraIntrinsics ??= IntrinsicsSettings.Default;
            settings.MendNulls(path);
            settings.WarnOfUnknownReachability(path);
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file {path} cannot be read ({e.Message}); using the defaults.");
            return new AppSettings { Problem = e.Message };
        }
    }

    /// <summary>
    /// Keeps where the window stood in the file at <paramref name="path"/>, changing nothing else in it
    /// (this run's own overrides stay out). A file that cannot be read is left for the user to mend.
    /// </summary>
    public static void KeepWindow(string path, Engine.Hosting.WindowPlacement placement)
    {
        var stored = Load(path);
        if (stored.Problem != null || stored.Window.Placement == placement) return;
        stored.Window.Placement = placement;
        try { stored.Save(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file {path} cannot be written ({e.Message}); the window's size is not kept.");
        }
    }

    /// <summary>
    /// A text setting written as null (by hand, or by a tool) gets its default, with one line naming it:
    /// left null it would fail later with nothing but a bare null-reference message.
    /// </summary>
    private void MendNulls(string path)
    {
        var defaults = new AppSettings();
        foreach (var property in typeof(AppSettings).GetProperties())
            if (property.PropertyType == typeof(string) && property.GetCustomAttribute<JsonPropertyNameAttribute>() is { } json && property.GetValue(this) == null)
            {
                var fallback = (string)property.GetValue(defaults)!;
                property.SetValue(this, fallback);
                LogMended(path, json.Name, fallback);
            }
        var storeDefaults = DefaultRemoteStore();
        foreach (var field in typeof(AWSScriptable).GetFields().Where(f => f.FieldType == typeof(string)))
            if (field.GetValue(RemoteStore) == null)
            {
                var fallback = (string)field.GetValue(storeDefaults)!;
                field.SetValue(RemoteStore, fallback);
                LogMended(path, "remoteStore." + field.Name, fallback);
            }
    }

    private static void LogMended(string path, string name, string fallback) =>
        Log.Error($"Settings file {path}: '{name}' is null; using \"{fallback}\" until it is set to a text.");

    private void WarnOfUnknownReachability(string path)
    {
        if (Reachability.Trim().ToLowerInvariant() is not ("auto" or "lan" or "carrier" or "none"))
            Log.Error($"Settings file {path}: 'reachability' is '{LogText.Excerpt(Reachability)}', which is none of auto, lan, carrier, none; using auto (the network interfaces decide).");
    }

    /// <summary>Writes the whole file at once, owner-readable only.</summary>
    public void Save(string path) => AtomicFile.WriteAllText(path, JsonSerializer.Serialize(this, Json), OwnerOnly);

    private static AWSScriptable DefaultRemoteStore() => new()
    {
        kind = AWSScriptable.FolderKind,
        folder = Path.Combine(DevicePaths.AssetsFolder, DemoBucketFolderName),
    };

    private static string DefaultProbeUrl() =>
        ContentLayout.LocalUrl(Path.Combine(DevicePaths.AssetsFolder, DemoBucketFolderName, ContentLayout.MenuVersionFileName));
}
