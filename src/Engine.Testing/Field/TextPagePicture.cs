/*
 * Sets a page from top to bottom, with y as the baseline of the next line. Each pass fills one
 * line with random words, may cut it short to end a paragraph, then spaces and draws it. Words are
 * measured with the same font, scale and thickness they are drawn with, or the right margin would
 * not line up. All random choices come from one seeded generator, so an added or reordered draw
 * changes everything after it.
 */
using OpenCvSharp;

namespace Engine.Testing.Field;

/// <summary>
/// A printed page of text: a heading, justified paragraphs of made-up words in a book face on off-white paper, and a
/// page number. Plenty of corners, but every glyph looks like many others and the margins and gaps are blank.
/// </summary>
public static class TextPagePicture
{
    /// <summary>
    /// Paired by index with the weights below, 26 entries each; reorder or extend both together.
    /// </summary>
    private const string Letters = "etaoinshrdlucmfwypvbgkjqxz";
    /// <summary>How often each letter comes, roughly as in English, so words look like words.</summary>
    private static readonly int[] Weights = [127, 91, 82, 75, 70, 67, 63, 61, 60, 43, 40, 28, 28, 24, 24, 22, 20, 20, 15, 10, 8, 5, 2, 2, 2, 1];

    public static Mat Create(int width, int height, int seed)
    {
        var random = new Random(seed);
        var page = new Mat(height, width, MatType.CV_8UC3, new Scalar(228, 240, 246));
        var ink = new Scalar(38, 34, 32);
        var margin = width / 10;
        var lineHeight = Math.Max(10, height / 34);
        var scale = lineHeight / 34.0;
        var thickness = Math.Max(1, (int)Math.Round(lineHeight / 14.0));
        var font = HersheyFonts.HersheyComplex;

        var headingScale = scale * 1.9;
        var heading = Capitalised(Word(random, 7)) + " " + Word(random, 5);
        var headingSize = Cv2.GetTextSize(heading, font, headingScale, thickness * 2, out _);
        // PutText takes the baseline, so the text's height is added to keep the heading below the
        // top margin.
        var y = margin + headingSize.Height;
        Cv2.PutText(page, heading, new Point((width - headingSize.Width) / 2, y), font, headingScale, ink, thickness * 2, LineTypes.AntiAlias);
        y += lineHeight * 2;

        var bottom = height - margin - lineHeight;
        var firstOfParagraph = true;
        while (y < bottom)
        {
            var indent = firstOfParagraph ? lineHeight * 2 : 0;
            var words = new List<string>();
            var widths = new List<int>();
            var space = Cv2.GetTextSize(" ", font, scale, thickness, out _).Width;
            var room = width - 2 * margin - indent;
            var used = 0;
            while (true)
            {
                var word = Word(random, 8);
                // Capitalised before measuring, since the capital may have another width.
                if (words.Count == 0 && firstOfParagraph) word = Capitalised(word);
                var w = Cv2.GetTextSize(word, font, scale, thickness, out _).Width;
                // The word that does not fit is dropped, not carried over to the next line.
                if (used + w + (words.Count > 0 ? space : 0) > room) break;
                used += w + (words.Count > 0 ? space : 0);
                words.Add(word);
                widths.Add(w);
            }
            // A paragraph ends after a few lines, on a short line that is not spread out.
            var lastOfParagraph = random.NextDouble() < 0.18;
            if (lastOfParagraph)
            {
                // Keeps 30 to 70 percent of the words, rounded down but at least one: of 12 words,
                // 3 to 8.
                var keep = Math.Max(1, words.Count * (3 + random.Next(5)) / 10);
                words.RemoveRange(keep, words.Count - keep);
                widths.RemoveRange(keep, widths.Count - keep);
                // The stored width leaves out the full stop, which is harmless as no word follows
                // it.
                words[^1] += ".";
            }
            // Shares the spare room among the gaps: 500 pixels of room and five words totalling
            // 440 give 60 / 4 = 15 each. A lone word has no gaps to divide by, so it takes the
            // plain space.
            var gap = lastOfParagraph || words.Count < 2 ? space : (room - widths.Sum()) / (double)(words.Count - 1);
            var x = (double)(margin + indent);
            for (var i = 0; i < words.Count; i++)
            {
                // Only the drawn position is rounded; x keeps its fraction, so errors do not add
                // up along the line.
                Cv2.PutText(page, words[i], new Point((int)Math.Round(x), y), font, scale, ink, thickness, LineTypes.AntiAlias);
                x += widths[i] + gap;
            }
            y += lineHeight;
            firstOfParagraph = lastOfParagraph;
            if (lastOfParagraph) y += lineHeight / 2;
        }

        var number = (3 + seed % 200).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var numberSize = Cv2.GetTextSize(number, font, scale, thickness, out _);
        Cv2.PutText(page, number, new Point((width - numberSize.Width) / 2, height - margin / 2), font, scale, ink, thickness, LineTypes.AntiAlias);
        return page;
    }

    private static string Word(Random random, int longest)
    {
        var length = 1 + random.Next(longest);
        var total = Weights.Sum();
        var letters = new char[length];
        for (var i = 0; i < length; i++)
        {
            // Weighted pick: subtract weights until the rest falls within one. A pick of 130
            // passes e (127), leaving 3, which is below 91 and gives t. As pick starts below the
            // total, the loop stops within the table.
            var pick = random.Next(total);
            var k = 0;
            while (pick >= Weights[k]) pick -= Weights[k++];
            letters[i] = Letters[k];
        }
        return new string(letters);
    }

    /// <summary>
    /// Needs a non-empty word, which Word ensures by making at least one letter.
    /// </summary>
    private static string Capitalised(string word) => char.ToUpperInvariant(word[0]) + word[1..];
}
