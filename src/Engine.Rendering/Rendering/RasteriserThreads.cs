using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Mesa's software rasteriser (llvmpipe) starts a thread per core and wakes them all for every frame,
/// however little of it changed. Past four they cost more CPU in waking than they save, and a whole
/// frame of this UI is drawn no sooner (measured at 15 cores). So the count is capped before the
/// GL context is made, unless the user chose one. GPU drivers do not read the variable.
/// </summary>
internal static partial class RasteriserThreads
{
    internal const string Variable = "LP_NUM_THREADS";
    private const int Cap = 4;

    public static void Limit() => SetDefault(Variable, Math.Min(Cap, Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Sets <paramref name="name"/> in the native environment, where Mesa reads it (.NET keeps a copy of
    /// its own that native code never sees), unless it is set there already.
    /// </summary>
    internal static void SetDefault(string name, string value)
    {
        if (setenv(name, value, 0) != 0) Core.Log.Error($"{name} could not be set: error {Marshal.GetLastPInvokeError()}.");
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int setenv(string name, string value, int overwrite);
}
