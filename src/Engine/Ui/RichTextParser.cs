/*
 * Scans the text once from left to right, keeping the bold depth, a stack of colours and the
 * current link index as running state that is stamped on each character added. At a '<' in rich
 * mode, TryTag cuts out the tag and Apply updates that state or adds a line break. When either
 * refuses, the '<' is added as plain text and the scan resumes just after it.
 */
namespace Engine.Ui;

/// <summary>
/// Turns label text into styled characters. In rich mode it reads &lt;color=#RRGGBB&gt;,
/// &lt;link=id&gt; (the id may be quoted), &lt;b&gt;, their closing tags and &lt;br&gt;; any other
/// tag, and a closing tag with nothing open, stays as text.
/// </summary>
public static class RichTextParser
{
    public static void Parse(string text, bool rich, List<StyledChar> chars, List<string> links)
    {
        // StyledChar link indexes point into the links list filled by the same call, so both lists
        // start empty together.
        chars.Clear();
        links.Clear();
        var bold = 0;
        var colors = new Stack<Color>();
        var link = -1;
        for (var i = 0; i < text.Length; i++)
        {
            if (rich && text[i] == '<' && TryTag(text, i, out var end, out var tag))
            {
                if (Apply(tag, ref bold, colors, ref link, links, chars))
                {
                    // Stops on the '>', which the loop's increment then skips.
                    i = end;
                    continue;
                }
            }
            // A surrogate pair becomes one character, with ++i consuming its low half; an unpaired
            // surrogate passes through unchanged.
            var codepoint = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
                ? char.ConvertToUtf32(text[i], text[++i])
                : text[i];
            if (codepoint == '\r') continue;
            chars.Add(new StyledChar(codepoint, bold > 0, colors.Count > 0 ? colors.Peek() : null, link));
        }
    }

    private static bool TryTag(string text, int start, out int end, out string tag)
    {
        end = text.IndexOf('>', start + 1);
        var nextOpen = text.IndexOf('<', start + 1);
        // Another '<' before the '>' makes this one literal: in "1 < 2 <b>" only the second opens
        // a tag.
        if (end < 0 || (nextOpen >= 0 && nextOpen < end))
        {
            tag = "";
            return false;
        }
        tag = text.Substring(start + 1, end - start - 1);
        return true;
    }

    private static bool Apply(string tag, ref int bold, Stack<Color> colors, ref int link, List<string> links, List<StyledChar> chars)
    {
        // Only this comparison is lower-cased; link ids keep their case.
        switch (tag.ToLowerInvariant())
        {
            case "b":
                bold++;
                return true;
            case "/b" when bold > 0:
                bold--;
                return true;
            case "/color" when colors.Count > 0:
                colors.Pop();
                return true;
            // Links do not nest: a second opening replaces the first, and one closing tag ends
            // both.
            case "/link" when link >= 0:
                link = -1;
                return true;
            case "br" or "br/" or "br /":
                chars.Add(new StyledChar('\n', false, null, -1));
                return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && Color.TryParseHex(Unquote(tag[6..]), out var color))
        {
            colors.Push(color);
            return true;
        }
        if (tag.StartsWith("link=", StringComparison.OrdinalIgnoreCase) && Unquote(tag[5..]) is { Length: > 0 } id)
        {
            links.Add(id);
            link = links.Count - 1;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The length check keeps a lone quote from being sliced to a negative length.
    /// </summary>
    private static string Unquote(string value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;
}
