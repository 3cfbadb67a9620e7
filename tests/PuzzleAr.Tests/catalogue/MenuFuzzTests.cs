/*
 * Feeds damaged menu files to the real menu scene and checks that it still comes up and logs
 * little. The seeded test lets Mutate change some of the good texts and hands the bytes to
 * ShowMenu, which rebuilds the content root, loads the scene and returns the catalogue's line
 * count, the basis for the limits on cards and log. The second test sends one very long line down
 * the same path. Files and Good are matched by index, so their order must agree.
 */
using System.Text;
using Engine.Core;

namespace PuzzleAr.Tests.Catalogue;

/// <summary>
/// The three menu files mangled by seeded mutations: whatever they hold, the menu comes up (cards for
/// what reads as records, a settings row per card) and the log stays small and free of control characters.
/// </summary>
public sealed class MenuFuzzTests : MenuTest
{
    private const int Seed = 20261224;
    private const int Cases = 300;

    /// <summary>The most one log line may take: an excerpt of outside text and the words around it.</summary>
    private const int MaxLineLength = 2 * LogText.MaxLength + 200;

    private const string Separators = ",|\n\r/\\.\"' ";

    private static readonly string[] Files = ["menu/puzzles.csv", "menu/lang.csv", "menu/lang-dict.csv"];
    private static readonly string[] Good = [TwoCards, Languages, Dictionary + "\n$downloadHeader|Downloaden|Download\n$link|Zie www.example.com.|See https://example.com/x."];

    [Fact]
    public void Seeded_mutations_of_the_menu_files_still_give_a_menu_and_a_small_log()
    {
        // One generator runs through all the cases, so a failing case depends on those before it,
        // and an added or removed random call changes the cases that follow.
        var random = new Random(Seed);
        for (var i = 0; i < Cases; i++)
        {
            var files = Good.Select(text => Encoding.UTF8.GetBytes(text)).ToArray();
            // The upper bound is exclusive, so the value is 1 to 7 and at least one file changes;
            // 5, binary 101, picks puzzles.csv and lang-dict.csv.
            var mutated = random.Next(1, 8); // which files, as bits
            var what = new List<string>();
            for (var f = 0; f < files.Length; f++)
            {
                if ((mutated & (1 << f)) == 0) continue;
                var (bytes, how) = Mutate(files[f], random);
                files[f] = bytes;
                what.Add($"{Files[f]}: {how}");
            }
            var label = $"case {i} ({string.Join("; ", what)})";

            var records = ShowMenu(files, label);

            // The line count is only an upper limit, because a comment line gives no card:
            // TwoCards has three lines and two cards.
            Assert.True(Cards.Count <= records, $"{label}: {Cards.Count} cards from {records} lines");
            Assert.Equal(Cards.Count, Menu.settingsCanvas.SpawnedPuzzleSettings.Count);
            var lines = Log.Lines();
            Assert.DoesNotContain(lines, line => line.Message.Contains("Posted work failed") || line.Message.Contains("Exception"));
            foreach (var line in lines)
                Assert.True(line.Message.Length <= MaxLineLength && !line.Message.Any(c => char.IsControl(c) && c != '\n'),
                    $"{label}: a log line of {line.Message.Length} characters: {LogText.Excerpt(line.Message)}");
            // The log may grow with the catalogue, plus room for 20 more full lines; a catalogue
            // of three lines allows 23 times MaxLineLength.
            Assert.True(lines.Sum(line => line.Message.Length) <= MaxLineLength * (records + 20), $"{label}: {lines.Count} log lines");
        }
    }

    [Fact]
    public void A_huge_bad_catalogue_line_is_logged_as_a_short_escaped_excerpt()
    {
        var huge = "\u001b[2J\u001b]0;pwned\u0007" + new string('x', 10_000_000);

        ShowMenu([Encoding.UTF8.GetBytes(TwoCards + "\n" + huge), .. Good[1..].Select(Encoding.UTF8.GetBytes)], "a 10 MB line");

        Assert.Equal(2, Cards.Count);
        // The huge line is the fourth in the file but record 3, because the leading comment line
        // is not counted.
        var logged = Assert.Single(Log.Lines(), line => line.Message.StartsWith("Catalogue record 3 skipped"));
        Assert.True(logged.Message.Length < MaxLineLength, logged.Message.Length.ToString());
        Assert.Contains("\\u001B[2J\\u001B]0;pwned\\u0007xxx", logged.Message);
        // The rest is counted in characters of the source text, not of the longer escaped form.
        Assert.EndsWith($"({huge.Length - LogText.MaxLength} more characters)", logged.Message);
    }

    /// <summary>Installs the three files as the menu (the bucket holds the same version), loads the menu in a fresh world, and waits until it is up.</summary>
    private int ShowMenu(byte[][] files, string label)
    {
        World.Reset();
        Log.ClearMemory();
        if (Directory.Exists(Data)) Directory.Delete(Data, recursive: true);
        temp.Write("data/menu-version.txt", "1.0");
        for (var f = 0; f < Files.Length; f++) temp.Write("data/" + Files[f], files[f]);
        // The bucket gets a version but no menu.tar, so no good archive can replace the mangled
        // files during the case.
        temp.Write("bucket/menu-version.txt", "1.0");
        // Waits for the warning and not for a number of cards, since a mangled catalogue may give
        // any number, even none.
        StartMenu(() => Menu.arWarning.Node.ActiveSelf, untilSynced: true, label);
        // Invalid bytes decode to replacement characters instead of throwing, and an empty file
        // still counts as one line.
        return Encoding.UTF8.GetString(files[0]).Split('\n').Length;
    }

    /// <summary>One seeded change to a file's bytes, and what it was.</summary>
    private static (byte[] Bytes, string How) Mutate(byte[] bytes, Random random)
    {
        var list = bytes.ToList();
        // The end of the list is a possible result, so an insertion can also append.
        int At() => random.Next(list.Count + 1);
        switch (random.Next(9))
        {
            case 0:
                var noise = new byte[random.Next(1, 64)];
                random.NextBytes(noise);
                var at = At();
                list.InsertRange(at, noise);
                return (list.ToArray(), $"{noise.Length} random bytes at {at}");
            case 1:
                var start = At();
                // The + 1 lets the cut reach the end: with 10 bytes and a start of 7, count is 0
                // to 3.
                var count = random.Next(0, list.Count - start + 1);
                list.RemoveRange(start, count);
                return (list.ToArray(), $"{count} bytes cut at {start}");
            case 2:
                var cut = At();
                return (list.Take(cut).ToArray(), $"truncated to {cut} bytes");
            case 3:
                // Characters 33 to 126 take one byte each in UTF-8, so the byte length equals the
                // character count.
                var line = Encoding.UTF8.GetBytes("\n" + new string((char)random.Next(33, 127), random.Next(100_000, 300_000)));
                list.InsertRange(At(), line);
                return (list.ToArray(), $"a line of {line.Length} characters");
            case 4:
                var marks = Enumerable.Range(0, random.Next(1, 20)).Select(_ => Separators[random.Next(Separators.Length)]).Select(c => (byte)c).ToArray();
                list.InsertRange(At(), marks);
                return (list.ToArray(), $"separators '{LogText.Excerpt(Encoding.ASCII.GetString(marks))}'");
            case 5:
                var escapes = Encoding.UTF8.GetBytes("\u001b[31m\u001b]0;x\u0007\0\u009b");
                list.InsertRange(At(), escapes);
                return (list.ToArray(), "terminal escapes and NUL");
            case 6:
                var copyFrom = random.Next(list.Count + 1);
                var copy = list.Skip(copyFrom).Take(random.Next(1, 200)).ToArray();
                // The piece is taken once and inserted up to 49 times, each at a new place in the
                // growing list; a piece taken from the very end is empty and changes nothing.
                for (var n = random.Next(1, 50); n > 0; n--) list.InsertRange(At(), copy);
                return (list.ToArray(), "pieces repeated");
            case 7:
                var invalid = new byte[] { 0xC3, 0x28, 0xFF, 0xFE, 0xED, 0xA0, 0x80 };
                list.InsertRange(At(), invalid);
                return (list.ToArray(), "invalid UTF-8");
            default:
                var numbers = Encoding.ASCII.GetBytes(new[] { "99999999999", "-1", "1.2.3.4.5", "", " ", "0x10", "1e9" }[random.Next(7)]);
                list.InsertRange(At(), numbers);
                return (list.ToArray(), $"number text '{Encoding.ASCII.GetString(numbers)}'");
        }
    }
}
