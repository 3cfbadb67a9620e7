/*
 * Turns the argument list into one immutable record of options, or into an error message for the
 * first mistake. Parse walks the arguments from left to right: bare switches are handled first,
 * then the name is checked against ValueOptions, and only then is the following argument taken as
 * its value. Each recognised option replaces the record with a changed copy, so a repeated option
 * keeps its last value. Nothing here opens a path or applies a default; an option that was not
 * given stays null or false.
 */
using System.Globalization;

namespace PuzzleAr.Shell;

/// <summary>The program's options, as given on the command line.</summary>
public sealed record CommandLine
{
    public const string Usage =
        """
        puzzlear [--settings FILE] [--content-root DIR] [--assets DIR] [--headless] [--frames N]
                 [--screenshot FILE] [--log FILE] [--camera SOURCE] [--input FILE] [--dump FILE]
                 [--whole-frames]

          --settings FILE      settings file (default ~/.config/puzzlear/settings.json; created when missing)
          --content-root DIR   where collections and the menu are installed (default ~/.local/share/puzzlear)
          --assets DIR         read-only assets folder (default: assets/ next to the program)
          --headless           no window and no display; frames advance at a fixed 1/60 s
          --frames N           exit after N frames
          --screenshot FILE    save the last drawn frame as PNG
          --log FILE           also write the log to FILE
          --camera SOURCE      auto | virtual | webcam:INDEX | file:PATH
          --input FILE         play scripted input: FRAME click|hold|touches|key|drag ...
          --dump FILE          write the live scene tree as JSON at exit
          --whole-frames       draw and show every frame whole, changed or not (to measure what that costs)
          --help               print this
        """;

    /// <summary>
    /// Must agree with the second switch in Parse: a name only in this set would have its value
    /// consumed and dropped without an error, and a name only in the switch would be reported as
    /// unknown.
    /// </summary>
    private static readonly HashSet<string> ValueOptions =
        ["--settings", "--content-root", "--assets", "--frames", "--screenshot", "--log", "--camera", "--input", "--dump"];

    public string? SettingsFile { get; init; }
    public string? ContentRoot { get; init; }
    public string? AssetsFolder { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null when not given; otherwise at least 1, as Parse refuses zero.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? LogFile { get; init; }
    public string? Camera { get; init; }
    public string? InputScript { get; init; }
    public string? DumpFile { get; init; }
    public bool WholeFrames { get; init; }
    public bool Help { get; init; }

    /// <summary>Parses <paramref name="args"/>; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Moves i onto the value, so the loop does not read it again as an option. An argument
            // starting with two dashes is not taken: "--log --headless" reports that --log needs a
            // value. A single dash passes, so "--frames -5" gets "-5" here and fails at the number
            // check.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--")) return args[++i];
                return null;
            }
            switch (name)
            {
                // Here continue goes on to the next argument, past the value handling below. Help
                // does not end parsing, so a later mistake still returns null.
                case "--help" or "-h": options = options with { Help = true }; continue;
                case "--headless": options = options with { Headless = true }; continue;
                case "--whole-frames": options = options with { WholeFrames = true }; continue;
            }
            if (!ValueOptions.Contains(name))
            {
                error = name.StartsWith('-') ? $"Unknown option '{name}'." : $"Unknown argument '{name}'.";
                return null;
            }
            var value = Value();
            if (value == null)
            {
                error = $"{name} needs a value.";
                return null;
            }
            switch (name)
            {
                case "--settings": options = options with { SettingsFile = value }; break;
                case "--content-root": options = options with { ContentRoot = value }; break;
                case "--assets": options = options with { AssetsFolder = value }; break;
                case "--screenshot": options = options with { Screenshot = value }; break;
                case "--log": options = options with { LogFile = value }; break;
                case "--camera": options = options with { Camera = value }; break;
                case "--input": options = options with { InputScript = value }; break;
                case "--dump": options = options with { DumpFile = value }; break;
                // NumberStyles.None admits digits only, so "+5", "1,000" and " 5" fail, as do 0
                // and numbers beyond int; they fall to the unguarded case below, which must stay
                // second.
                case "--frames" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0:
                    options = options with { Frames = frames };
                    break;
                case "--frames":
                    error = $"--frames needs a positive whole number, not '{value}'.";
                    return null;
            }
        }
        return options;
    }
}
