using Engine.Core;

namespace Engine.Device;

/// <summary>
/// The folders the app works in. Each has a desktop default and can be overridden (command line, tests).
/// </summary>
public static class DevicePaths
{
    /// <summary>The app's folder name under the desktop's data and config folders; set it before the first path is read.</summary>
    public static string AppFolderName
    {
        get => S.AppFolderName;
        set => S.AppFolderName = value;
    }

    /// <summary>Installed content ("persistent data"): $XDG_DATA_HOME/&lt;app&gt;, else ~/.local/share/&lt;app&gt;.</summary>
    public static string ContentRoot
    {
        get => S.ContentRoot ??= Path.Combine(XdgFolder("XDG_DATA_HOME", ".local/share"), AppFolderName);
        set => S.ContentRoot = Path.GetFullPath(value);
    }

    /// <summary>Read-only files shipped with the app: assets/ next to the executable.</summary>
    public static string AssetsFolder
    {
        get => S.AssetsFolder ??= Path.Combine(AppContext.BaseDirectory, "assets");
        set => S.AssetsFolder = Path.GetFullPath(value);
    }

    /// <summary>Where authoring commands write; by default a folder beside the content root.</summary>
    public static string AppDataFolder
    {
        get => S.AppDataFolder ??= Path.Combine(XdgFolder("XDG_DATA_HOME", ".local/share"), AppFolderName + "-authoring");
        set => S.AppDataFolder = Path.GetFullPath(value);
    }

    /// <summary>The user's settings: $XDG_CONFIG_HOME/&lt;app&gt;, else ~/.config/&lt;app&gt;.</summary>
    public static string ConfigFolder
    {
        get => S.ConfigFolder ??= Path.Combine(XdgFolder("XDG_CONFIG_HOME", ".config"), AppFolderName);
        set => S.ConfigFolder = Path.GetFullPath(value);
    }

    /// <summary>Forgets every override (tests).</summary>
    public static void Reset()
    {
        var s = S;
        s.ContentRoot = s.AssetsFolder = s.AppDataFolder = s.ConfigFolder = null;
    }

    private static State S => EngineContext.Current.Get<State>();

    private static string XdgFolder(string variable, string fallbackUnderHome)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallbackUnderHome);
    }

    private sealed class State
    {
        public string AppFolderName = "engine-app";
        public string? ContentRoot, AssetsFolder, AppDataFolder, ConfigFolder;
    }
}
