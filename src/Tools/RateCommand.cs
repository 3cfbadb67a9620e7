/*
 * Rates one marker picture and prints its score, the reasons and any weak points, with a heatmap
 * file on request. Argument problems end in exit code 2, a picture that yields no rating in 1.
 */
using Engine.Ar;

namespace Tools;

/// <summary>Rates how well a marker picture will track.</summary>
public sealed class RateCommand : IToolCommand
{
    public string Name => "rate";

    public string Usage => "rate FILE [--heatmap OUT.png]";

    public int Run(string[] args)
    {
        var reader = new ArgReader(args);
        // Added to the reader's own problems, so that the one check below covers both.
        if (reader.Positional.Count != 1) reader.Problems.Add("one picture file is needed");
        if (reader.Failed(Usage)) return 2;
        Engine.Core.Log.ToConsole = false;
        using var rating = MarkerRating.Rate(reader.Positional[0]);
        if (rating == null)
        {
            Console.Error.WriteLine($"Picture '{reader.Positional[0]}' cannot be read.");
            return 1;
        }
        Console.WriteLine($"score {rating.Score}/100");
        foreach (var reason in rating.Reasons) Console.WriteLine("  " + reason);
        if (rating.Problems.Count > 0) Console.WriteLine($"weak: {string.Join(", ", rating.Problems)}");
        if (reader.Get("heatmap") is { } heatmap) rating.SaveHeatmap(heatmap);
        return 0;
    }
}
