/*
 * Points Log at paths that fail in different ways and at one that works, then compares the lines
 * held in memory with what is on disk.
 */
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Core;

/// <summary>A log file that cannot be opened or written is given up with one line; logging never throws.</summary>
public sealed class LogFileTests : EngineTest
{
    private readonly TempFolder temp = new();

    public override void Dispose()
    {
        // Log is static, so the file must be let go before its folder is deleted and before
        // another test logs.
        Log.SetFile(null);
        temp.Dispose();
        base.Dispose();
    }

    public static TheoryData<string, string> UnusableFiles() => new()
    {
        // /dev/full opens like any file and fails every write with "No space left on device": a full disk.
        { "a full disk", "/dev/full" },
        { "a file where its folder should be", "blocker/puzzlear.log" },
        { "a folder at its path", "folder" },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_log_file_is_dropped_with_one_line_and_logging_goes_on(string what, string path)
    {
        // An ordinary file named blocker makes it impossible to create a folder of that name, and
        // a directory stands where the third case wants a file.
        temp.Write("blocker", "a file");
        Directory.CreateDirectory(temp["folder"]);
        var full = path.StartsWith('/') ? path : temp[path];

        Log.SetFile(full);
        for (var i = 0; i < 5; i++)
        {
            Log.Info("line " + i);
            Log.Error("error " + i);
        }

        var lines = Log.Lines();
        // Ten messages follow, yet one notice is allowed: the file is given up after its first
        // failure, not retried for each line.
        Assert.True(lines.Count(l => l.Message.StartsWith("The log file " + full)) == 1, what + ": " + string.Join(" | ", lines));
        Assert.Equal(LogLevel.Error, lines.Single(l => l.Message.StartsWith("The log file ")).Level);
        Assert.Equal(10, lines.Count(l => l.Message.StartsWith("line ") || l.Message.StartsWith("error ")));
        Assert.Equal("a file", File.ReadAllText(temp["blocker"]));
    }

    [Fact]
    public void A_usable_log_file_gets_every_line_and_a_later_unusable_one_replaces_it_cleanly()
    {
        Log.SetFile(temp["logs/puzzlear.log"]);
        Log.Info("kept");
        Log.SetFile("/dev/full");
        Log.Info("dropped");
        // Both kept lines are expected in the end, so opening an existing log must append to it.
        Log.SetFile(temp["logs/puzzlear.log"]);
        Log.Info("kept again");

        var text = File.ReadAllText(temp["logs/puzzlear.log"]);
        // The leading space and the line end make this match a whole message, so "kept again"
        // cannot satisfy it.
        Assert.Contains(" kept\n", text);
        Assert.Contains(" kept again\n", text);
        Assert.DoesNotContain("dropped", text);
        Assert.Single(Log.Lines(), l => l.Message.StartsWith("The log file /dev/full"));
    }
}
