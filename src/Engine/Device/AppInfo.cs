using System.Reflection;

namespace Engine.Device;

/// <summary>What an app says of itself.</summary>
public static class AppInfo
{
    /// <summary>
    /// The version text of an app's own assembly ("1.2.0"). Asked of the app's assembly, not the entry one: under a
    /// test host or a tool the entry assembly is not the app.
    /// </summary>
    public static string VersionOf(Assembly appAssembly)
    {
        var informational = appAssembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        return informational?.Split('+')[0] ?? appAssembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
