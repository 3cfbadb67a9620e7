using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Device;

namespace Engine.Ar;

/// <summary>
/// Puts camera intrinsics into a JSON settings file (the app's) under <see cref="IntrinsicsSettings.SettingsKey"/>,
/// leaving everything else in it as it was. The file is replaced whole and kept readable by its owner only, since such
/// a file can hold credentials.
/// </summary>
public static class IntrinsicsSettingsFile
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The intrinsics in the settings file at <paramref name="path"/>; null with <paramref name="problem"/> when it cannot be
    /// read or holds none (a run asked to use a calibration must not quietly go without one).
    /// </summary>
    public static IntrinsicsSettings? Read(string path, out string problem)
    {
        problem = "";
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: Lenient);
            if (node is not JsonObject file)
            {
                problem = $"{path} does not hold a JSON object";
                return null;
            }
            if (file[IntrinsicsSettings.SettingsKey]?.Deserialize<IntrinsicsSettings>() is { } settings) return settings;
            problem = $"{path} holds no \"{IntrinsicsSettings.SettingsKey}\" (calibrate writes them)";
            return null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = $"{path} cannot be read ({e.Message})";
            return null;
        }
    }

    /// <summary>Writes <paramref name="settings"/> into <paramref name="path"/> (created when missing); the reason when it cannot, else null.</summary>
    public static string? Write(string path, IntrinsicsSettings settings)
    {
        JsonObject file;
        try
        {
            var node = File.Exists(path)
                ? JsonNode.Parse(File.ReadAllText(path), documentOptions: Lenient)
                : new JsonObject();
            if (node is not JsonObject settingsObject) return $"{path} does not hold a JSON object; it is left as it is";
            file = settingsObject;
        }
        catch (JsonException e)
        {
            return $"{path} cannot be read ({e.Message}); it is left as it is";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path} cannot be read ({e.Message})";
        }
        file[IntrinsicsSettings.SettingsKey] = JsonSerializer.SerializeToNode(settings, Json);
        try
        {
            AtomicFile.WriteAllText(path, file.ToJsonString(Json), OwnerOnly);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path} cannot be written ({e.Message})";
        }
    }
}
