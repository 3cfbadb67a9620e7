using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>
/// A private virtual X display for drawing tests and benchmarks, on a display number nobody else uses.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process process;

    private XvfbDisplay(Process process, string name)
    {
        this.process = process;
        Name = name;
    }

    /// <summary>The display name, e.g. ":3".</summary>
    public string Name { get; }

    /// <exception cref="InvalidOperationException">Xvfb is not installed or does not start.</exception>
    /// <param name="resetWhenIdle">The server resets whenever its last client leaves, as one started by xvfb-run does.</param>
    public static XvfbDisplay Start(int width, int height, bool resetWhenIdle = false)
    {
        // A random high number: low ones are what desktops and other test runs sharing /tmp use.
        for (var attempt = 0; attempt < 10; attempt++)
        {
            var number = Random.Shared.Next(200, 30000);
            if (File.Exists($"/tmp/.X{number}-lock")) continue;
            var display = TryStart(number, width, height, resetWhenIdle);
            if (display != null) return display;
        }
        throw new InvalidOperationException("Xvfb did not start on any of ten free display numbers.");
    }

    private static XvfbDisplay? TryStart(int number, int width, int height, bool resetWhenIdle)
    {
        // -noreset: an X server resets when its last client leaves, and refuses connections meanwhile,
        // which closing and reopening the window would run into.
        var info = new ProcessStartInfo("Xvfb", $":{number} -displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp" + (resetWhenIdle ? "" : " -noreset"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        Process process;
        try { process = Process.Start(info)!; }
        catch (Win32Exception e)
        {
            throw new InvalidOperationException("Window tests need Xvfb on the PATH (apt-get install xvfb).", e);
        }
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // Xvfb writes the display number once it accepts connections, and exits at once when the number is taken.
        if (process.StandardOutput.ReadLine()?.Trim() == number.ToString()) return new XvfbDisplay(process, ":" + number);
        process.WaitForExit();
        process.Dispose();
        return null;
    }

    /// <summary>Points this process at the display, for the native libraries (which read the C environment) too.</summary>
    public void UseForThisProcess() => SetDisplayVariable(Name);

    public static void SetDisplayVariable(string? name)
    {
        Environment.SetEnvironmentVariable("DISPLAY", name);
        if (name == null) unsetenv("DISPLAY");
        else setenv("DISPLAY", name, 1);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        process.Dispose();
    }

    [DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    private static extern int unsetenv(string name);
}
