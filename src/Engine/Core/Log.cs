namespace Engine.Core;

/// <summary>Plain-text information and error lines to the console, an optional file and a memory sink.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;
    private static string? filePath;
    private static readonly List<LogLine> Memory = new();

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
        lock (Gate)
        {
            CloseFile();
            if (path == null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
                filePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                DropFile(path, "cannot be opened", e);
            }
        }
    }

    /// <summary>A copy of the lines kept in memory, oldest first.</summary>
    public static IReadOnlyList<LogLine> Lines()
    {
        lock (Gate) return Memory.ToArray();
    }

    public static void ClearMemory()
    {
        lock (Gate) Memory.Clear();
    }

    public static void Write(LogLine line)
    {
        lock (Gate)
        {
            AddToMemory(line);
            var text = line.ToString();
            if (ToConsole) ToConsoleStream(line.Level == LogLevel.Error ? Console.Error : Console.Out, text);
            if (file == null) return;
            try
            {
                file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {text}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                var path = filePath!;
                CloseFile();
                DropFile(path, "cannot be written", e);
            }
        }
    }

    /// <summary>The one line that says the file is no longer written: on the console whatever <see cref="ToConsole"/> says, and in memory.</summary>
    private static void DropFile(string path, string what, Exception e)
    {
        var line = new LogLine(LogLevel.Error, $"The log file {path} {what} ({e.Message}); the log goes on in the console only.");
        AddToMemory(line);
        ToConsoleStream(Console.Error, line.ToString());
    }

    /// <summary>A console redirected to a full disk fails too; then the line stays in memory only.</summary>
    private static void ToConsoleStream(TextWriter console, string text)
    {
        try { console.WriteLine(text); }
        catch (IOException) { }
    }

    private static void CloseFile()
    {
        // Closing flushes, which fails again on a full disk; the file is given up either way.
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        file = null;
        filePath = null;
    }

    private static void AddToMemory(LogLine line)
    {
        if (Memory.Count == MemoryCapacity) Memory.RemoveAt(0);
        Memory.Add(line);
    }
}

public enum LogLevel { Info, Error }

public readonly record struct LogLine(LogLevel Level, string Message)
{
    public override string ToString() => Level == LogLevel.Error ? "ERROR " + Message : Message;
}
