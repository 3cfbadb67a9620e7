using System.Diagnostics;

namespace Engine.Tests.Ar;

/// <summary>Runs puzzlear-tools in a process of its own, as a user would, and collects what it prints.</summary>
internal static class ToolProcess
{
    public static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "puzzlear-tools.dll"), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var run = Process.Start(start)!;
        var errors = run.StandardError.ReadToEndAsync();
        var output = run.StandardOutput.ReadToEnd();
        run.WaitForExit();
        return (run.ExitCode, output, errors.Result);
    }
}
