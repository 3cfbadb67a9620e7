/*
 * Checks the arguments of the score command, hands the lines of both CSV files to
 * TrackScore.Compare and prints what comes back. The exit code tells only how the command went: 2
 * for bad arguments, 1 for a missing file, 0 once a score is printed, however poor.
 */
using Engine.Ar;
using Engine.Testing;

namespace Tools;

/// <summary>Scores a track tool output against the truth written by render-clip.</summary>
public sealed class ScoreCommand : IToolCommand
{
    public string Name => "score";

    public string Usage => "score --track CSV --truth CSV [--marker N] [--shown SHARE] [--size WxH]";

    public int Run(string[] args)
    {
        var reader = new ArgReader(args);
        var track = reader.Require("track");
        var truth = reader.Require("truth");
        var marker = reader.GetInt("marker", 0);
        var shown = reader.GetDouble("shown", TrackScore.ShownShare);
        (int, int)? size = reader.Get("size") == null ? null : reader.GetSize("size", 640, 480);
        // The reader gathers problems while options are read, so this check must follow the last
        // of them.
        if (reader.Failed(Usage)) return 2;
        foreach (var file in new[] { track, truth })
        {
            if (File.Exists(file)) continue;
            Console.Error.WriteLine($"File not found: {file}");
            return 1;
        }
        Console.WriteLine(TrackScore.Compare(File.ReadLines(track), File.ReadLines(truth), marker, shown, size));
        return 0;
    }
}
