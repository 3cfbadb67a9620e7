/*
 * Checks the command-line parser through its two results: a good argument list gives an options
 * object and a null error, a bad one gives null and a sentence naming the culprit. Expected
 * options are compared as whole objects, so the checks rely on CommandLine having value equality.
 */
using PuzzleAr.Shell;

namespace PuzzleAr.Tests.Shell;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        var options = CommandLine.Parse(
            ["--settings", "s.json", "--content-root", "d", "--assets", "a", "--headless", "--frames", "120",
             "--screenshot", "o.png", "--log", "l.txt", "--camera", "virtual", "--input", "i.txt", "--dump", "t.json", "--whole-frames"], out var error);
        Assert.Null(error);
        Assert.Equal(new CommandLine
        {
            SettingsFile = "s.json", ContentRoot = "d", AssetsFolder = "a", Headless = true, Frames = 120,
            Screenshot = "o.png", LogFile = "l.txt", Camera = "virtual", InputScript = "i.txt", DumpFile = "t.json", WholeFrames = true,
        }, options);
    }

    /// <summary>
    /// A word that is itself an option does not count as a value, so "--frames --headless" reports
    /// a missing value. An unknown option is named whatever follows it.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames needs a positive whole number, not '0'.")]
    [InlineData("--frames", "ten", "--frames needs a positive whole number, not 'ten'.")]
    [InlineData("--frames", "--headless", "--frames needs a value.")]
    [InlineData("--colour", "red", "Unknown option '--colour'.")]
    [InlineData("--bogus", "", "Unknown option '--bogus'.")]
    [InlineData("--bogus", "--headless", "Unknown option '--bogus'.")]
    [InlineData("-x", "", "Unknown option '-x'.")]
    [InlineData("stray", "", "Unknown argument 'stray'.")]
    public void MistakesAreNamed(string name, string value, string expected)
    {
        // An empty value stands for no second argument: "--bogus" is then passed alone, not
        // followed by an empty string.
        string[] args = value.Length == 0 ? [name] : [name, value];
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void NoArgumentsMeanTheDefaults()
    {
        Assert.Equal(new CommandLine(), CommandLine.Parse([], out _));
        Assert.True(CommandLine.Parse(["--help"], out _)!.Help);
    }
}
