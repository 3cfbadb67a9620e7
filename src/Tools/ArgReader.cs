/*
 * Parses the command line once, in the constructor, into named options and plain arguments, then
 * hands values out through typed getters. Bad input is not thrown: a message goes into the shared
 * Problems list and the getter returns a usable substitute, so one run can report several
 * mistakes. Callers may add their own checks to the same list. Failed prints only what has been
 * recorded by the time it is called, so ask for values first and act on them after it.
 */
namespace Tools;

/// <summary>Reads "--name value" options and plain arguments; reports what it could not use.</summary>
public sealed class ArgReader
{
    private readonly Dictionary<string, string> options = new();
    private readonly List<string> positional = new();

    public ArgReader(string[] args)
    {
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                var name = args[i][2..];
                // A following word that starts with "--" is not taken as the value, so "--a --b 1"
                // reports a and still reads b as 1. A single dash passes: "--k2 -0.1" works.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    Problems.Add($"--{name} needs a value");
                else options[name] = args[++i];
            }
            else positional.Add(args[i]);
        }
    }

    public List<string> Problems { get; } = new();

    public IReadOnlyList<string> Positional => positional;

    public string? Get(string name) => options.GetValueOrDefault(name);

    public string Require(string name)
    {
        if (options.TryGetValue(name, out var value)) return value;
        Problems.Add($"--{name} is required");
        // Keeps the caller going to its next check; the recorded problem is what stops it.
        return "";
    }

    public int GetInt(string name, int fallback)
    {
        if (!options.TryGetValue(name, out var text)) return fallback;
        if (int.TryParse(text, out var value)) return value;
        Problems.Add($"--{name} must be a whole number");
        return fallback;
    }

    public double GetDouble(string name, double fallback)
    {
        if (!options.TryGetValue(name, out var text)) return fallback;
        // The invariant culture makes "0.5" read the same under every locale.
        if (double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value)) return value;
        Problems.Add($"--{name} must be a number");
        return fallback;
    }

    /// <summary>A frame size written like 640x480 (at least 64×48).</summary>
    public (int Width, int Height) GetSize(string name, int width, int height)
    {
        // The default size is used as a pair: "32x480" is reported and gives back both defaults,
        // not a mix.
        if (!options.TryGetValue(name, out var text)) return (width, height);
        var parts = text.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 64 && h >= 48) return (w, h);
        Problems.Add($"--{name} must look like 640x480");
        return (width, height);
    }

    /// <summary>Prints the problems with the usage line; true when there were any.</summary>
    public bool Failed(string usage)
    {
        if (Problems.Count == 0) return false;
        foreach (var problem in Problems) Console.Error.WriteLine(problem);
        Console.Error.WriteLine("usage: " + usage);
        return true;
    }
}
