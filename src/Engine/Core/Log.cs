namespace Engine.Core;

/// <summary>
/// Plain-text information and error lines to the console, an optional file and a memory sink. The file and the
/// memory sink belong to the current engine (<see cref="EngineContext"/>), so engines side by side keep their own.
/// </summary>
public static class Log
{
    /// <summary>Whether lines are echoed to standard output/error.</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>How many lines the memory sink keeps; older lines are dropped.</summary>
    public const int MemoryCapacity = 10_000;

    public static void Info(string message) => Write(new LogLine(LogLevel.Info, message));

    public static void Error(string message) => Write(new LogLine(LogLevel.Error, message));

    /// <summary>An exception caught at a frame-loop boundary, with its stack.</summary>
    public static void Exception(Exception exception, string context) =>
        Write(new LogLine(LogLevel.Error, $"{context}: {exception}"));

    /// <summary>
    /// Also writes every line to <paramref name="path"/> (appending). Pass null to stop. A file that
    /// cannot be opened, or later written (a full disk), is dropped with one line on the console:
    /// logging never ends the app.
    /// </summary>
    public static void SetFile(string? path)
    {
        var s = S;
        lock (s)
        {
            CloseFile(s);
            if (path == null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                s.File = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
                s.FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                DropFile(s, path, "cannot be opened", e);
            }
        }
    }

    /// <summary>A copy of the lines kept in memory, oldest first.</summary>
    public static IReadOnlyList<LogLine> Lines()
    {
        var s = S;
        lock (s) return s.Memory.ToArray();
    }

    public static void ClearMemory()
    {
        var s = S;
        lock (s) s.Memory.Clear();
    }

    public static void Write(LogLine line)
    {
        var s = S;
        lock (s)
        {
            AddToMemory(s, line);
            var text = line.ToString();
            if (ToConsole) ToConsoleStream(line.Level == LogLevel.Error ? Console.Error : Console.Out, text);
            if (s.File == null) return;
            try
            {
                s.File.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {text}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                var path = s.FilePath!;
                CloseFile(s);
                DropFile(s, path, "cannot be written", e);
            }
        }
    }

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>The one line that says the file is no longer written: on the console whatever <see cref="ToConsole"/> says, and in memory.</summary>
    private static void DropFile(State s, string path, string what, Exception e)
    {
        var line = new LogLine(LogLevel.Error, $"The log file {path} {what} ({e.Message}); the log goes on in the console only.");
        AddToMemory(s, line);
        ToConsoleStream(Console.Error, line.ToString());
    }

    /// <summary>A console redirected to a full disk fails too; then the line stays in memory only.</summary>
    private static void ToConsoleStream(TextWriter console, string text)
    {
        try { console.WriteLine(text); }
        catch (IOException) { }
    }

    private static void CloseFile(State s)
    {
        // Closing flushes, which fails again on a full disk; the file is given up either way.
        try { s.File?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        s.File = null;
        s.FilePath = null;
    }

    private static void AddToMemory(State s, LogLine line)
    {
        if (s.Memory.Count == MemoryCapacity) s.Memory.RemoveAt(0);
        s.Memory.Add(line);
    }

    /// <summary>One engine's file and memory sink; locked while written.</summary>
    private sealed class State
    {
        public readonly List<LogLine> Memory = new();
        public StreamWriter? File;
        public string? FilePath;
    }
}

public enum LogLevel { Info, Error }

public readonly record struct LogLine(LogLevel Level, string Message)
{
    public override string ToString() => Level == LogLevel.Error ? "ERROR " + Message : Message;
}
