/*
 * Turns a content folder into packed files below an output folder. Run reads the options, lets
 * ContentPack build pairs of path and bytes, and hands each pair to WriteIfChanged, which writes
 * only what differs. Wrong options and the caught failures go through Fail, which prints to
 * standard error and gives exit code 2.
 */
namespace Tools.Pack;

/// <summary>puzzlear-tools pack: writes the built-in menu copy and the demo bucket into an assets folder.</summary>
public sealed class PackCommand : IToolCommand
{
    public string Name => "pack";

    public string Usage => "pack --content DIR --out DIR   build menu.tar, menu-version.txt and demo-bucket/ from content sources";

    public int Run(string[] args)
    {
        string? content = null, output = null;
        // Options come as name and value; a last name without a value is not visited here but is
        // rejected by the odd length check below.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--content") content = args[i + 1];
            else if (args[i] == "--out") output = args[i + 1];
            else return Fail($"Unknown option '{args[i]}'.");
        }
        if (content == null || output == null || args.Length % 2 != 0) return Fail("Usage: puzzlear-tools " + Usage);
        try
        {
            var written = 0;
            foreach (var (path, bytes) in new ContentPack(content).Build())
                if (WriteIfChanged(Path.Combine(output, path), bytes)) written++;
            Console.WriteLine($"pack: {written} file(s) written to {output}");
            return 0;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            // Files written before the failure stay in place.
            return Fail("pack failed: " + e.Message);
        }
    }

    /// <summary>Leaves an identical file alone, so that incremental builds stay quiet.</summary>
    private static bool WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return false;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return true;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}
