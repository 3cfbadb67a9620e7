using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Core;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>Sends raylib's warnings and errors to <see cref="Log"/>; its many information lines are dropped.</summary>
internal static unsafe partial class RaylibLog
{
    private const int MessageCapacity = 1024;

    /// <summary>What raylib says when its window system cannot start.</summary>
    public const string PlatformFailure = "GLFW: Failed to initialize GLFW";

    /// <summary>
    /// Told of <see cref="PlatformFailure"/>, inside raylib's call. raylib carries on from there into
    /// OpenGL without a context and the process dies, so whoever listens must end the run itself.
    /// </summary>
    public static Action<string>? PlatformFailed { get; set; }

    public static void Route()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var buffer = stackalloc byte[MessageCapacity];
            var length = vsnprintf(buffer, MessageCapacity, format, args);
            var text = Encoding.UTF8.GetString(buffer, Math.Clamp(length, 0, MessageCapacity - 1));
            if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + text);
            else Log.Info("raylib warning: " + text);
            if (text.StartsWith(PlatformFailure, StringComparison.Ordinal)) PlatformFailed?.Invoke(text);
        }
        catch
        {
            // An exception must not cross back into native code.
        }
    }

    // raylib hands over the printf arguments as a va_list, which only the C library can format.
    [LibraryImport("libc")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
