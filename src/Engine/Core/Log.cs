namespace Engine.Core;

/// <summary>Plain-text information and error lines to the console, an optional file and a memory sink.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;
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

    /// <summary>Also writes every line to <paramref name="path"/> (appending). Pass null to stop.</summary>
    public static void SetFile(string? path)
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            if (path == null) return;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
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
        var level = line.Level;
        lock (Gate)
        {
            if (Memory.Count == MemoryCapacity) Memory.RemoveAt(0);
            Memory.Add(line);
            var text = line.ToString();
            if (ToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(text);
                else Console.Out.WriteLine(text);
            }
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {text}");
        }
    }
}

public enum LogLevel { Info, Error }

public readonly record struct LogLine(LogLevel Level, string Message)
{
    public override string ToString() => Level == LogLevel.Error ? "ERROR " + Message : Message;
}
