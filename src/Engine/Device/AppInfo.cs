using System.Reflection;

namespace Engine.Device;

/// <summary>Application-wide settings the window and the shell share.</summary>
public static class AppInfo
{
    /// <summary>Frames per second the window aims for; the window applies changes at once.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>The app's version text, from the entry assembly ("1.2.0").</summary>
    public static string Version
    {
        get
        {
            var assembly = Assembly.GetEntryAssembly();
            var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            return informational?.Split('+')[0] ?? assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
        }
    }
}
