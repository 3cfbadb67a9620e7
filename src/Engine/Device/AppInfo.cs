using System.Reflection;

namespace Engine.Device;

/// <summary>What the running app says of itself.</summary>
public static class AppInfo
{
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
