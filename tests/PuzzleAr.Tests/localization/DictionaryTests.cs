/*
 * Tests how LocalizationManager turns the menu's dictionary file into one dictionary per language,
 * looks keys up and wraps web addresses in link markup. The constructor writes LocalizedMenu's
 * default files and loads them, so index 0 is English and index 1 is German. Tests then read
 * Search, Languages and IdLinks, or pass their own text to CreateLink. The Linked pattern takes
 * the marked-up result apart, and the identifier it captures is the key into IdLinks.
 */
using System.Text.RegularExpressions;
using PuzzleAr.Localization;
using TestSupport;

namespace PuzzleAr.Tests.Localization;

public sealed class DictionaryTests : EngineTest
{
    /// <summary>
    /// Accepts a text that ends with one link and plain text after it. The identifier is a # and a
    /// lower-case GUID, captured with the # because IdLinks uses it that way. Singleline lets the
    /// leading text run over line breaks.
    /// </summary>
    private static readonly Regex Linked = new(
        "^(?<before>.*)<link=(?<id>#[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12})><color=#0000FF>(?<address>[^<]*)</color></link>(?<after>[^<]*)$",
        RegexOptions.Singleline);

    private readonly LocalizedMenu menu;
    private readonly LocalizationManager manager;

    public DictionaryTests()
    {
        // Made here because a field initialiser would run before the base constructor, while
        // LocalizedMenu sets the content root and reloads the settings as it is built.
        menu = new();
        menu.Write();
        manager = menu.Load();
    }

    public override void Dispose()
    {
        base.Dispose();
        menu.Dispose();
    }

    /// <summary>
    /// "$only" has no German column, so index 1 shows the key. A backslash and n in the file become
    /// a line break, and a comma is plain text because columns are split at the pipe. The commented
    /// line is found neither with nor without its slashes.
    /// </summary>
    [Theory]
    [InlineData(0, "$title", "Hello")]
    [InlineData(1, "$title", "Hallo")]
    [InlineData(0, "$only", "One")]
    [InlineData(1, "$only", "$only")]
    [InlineData(0, "$lines", "First line\nSecond line")]
    [InlineData(1, "$lines", "Erste Zeile\nZweite Zeile")]
    [InlineData(1, "$comma", "Rot, grün")]
    [InlineData(0, "$commented", "$commented")]
    [InlineData(0, "// $commented", "// $commented")]
    [InlineData(1, "$missing", "$missing")]
    public void Search_gives_the_selected_languages_text_or_the_key(int language, string key, string expected)
    {
        manager.SetLanguageIndex(language);

        Assert.Equal(expected, manager.Search(key));
    }

    [Fact]
    public void Each_language_holds_only_the_keys_it_has_a_column_for()
    {
        // Sorted first, so the test does not depend on the dictionary's own order. English has
        // seven keys; German lacks "$only" and has six.
        Assert.Equal(["$comma", "$end", "$lines", "$noDisk", "$only", "$site", "$title"], manager.Languages[0].Dictionary.Keys.Order());
        Assert.DoesNotContain("$only", manager.Languages[1].Dictionary.Keys);
        Assert.Equal(6, manager.Languages[1].Dictionary.Count);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void An_index_outside_the_list_shows_keys(int index)
    {
        // The index is kept as given, not clamped: with two languages, 2 and -1 both stay
        // selected, Selected is null and Search falls back to the key.
        manager.SetLanguageIndex(index);

        Assert.Equal(index, manager.SelectedIndex);
        Assert.Null(manager.Selected);
        Assert.Equal("$title", manager.Search("$title"));
    }

    [Fact]
    public void A_web_address_becomes_a_blue_link_that_IdLinks_resolves()
    {
        var match = Linked.Match(manager.Languages[0].Dictionary["$site"]);

        Assert.True(match.Success, manager.Languages[0].Dictionary["$site"]);
        Assert.Equal("Visit ", match.Groups["before"].Value);
        Assert.Equal("www.example.com/help", match.Groups["address"].Value);
        Assert.Equal(" today", match.Groups["after"].Value);
        Assert.Equal("www.example.com/help", manager.IdLinks[match.Groups["id"].Value]);
    }

    [Fact]
    public void The_same_text_in_two_languages_gets_two_identifiers()
    {
        var english = Linked.Match(manager.Languages[0].Dictionary["$site"]).Groups["id"].Value;
        var german = Linked.Match(manager.Languages[1].Dictionary["$site"]).Groups["id"].Value;

        Assert.NotEqual(english, german);
        Assert.Equal(manager.IdLinks[english], manager.IdLinks[german]);
    }

    [Fact]
    public void An_address_that_ends_a_sentence_keeps_the_full_stop_outside()
    {
        var match = Linked.Match(manager.Languages[1].Dictionary["$end"]);

        Assert.Equal("Mehr unter ", match.Groups["before"].Value);
        Assert.Equal("https://example.org/faq", match.Groups["address"].Value);
        Assert.Equal(".", match.Groups["after"].Value);
    }

    /// <summary>
    /// The address stops at its last word character, so a closing bracket, comma or full stop stays
    /// outside: "p?q=1." ends at the 1. Upper-case letters are matched and kept, and a line break
    /// ends the address.
    /// </summary>
    [Theory]
    [InlineData("(see https://example.org/a)", "(see ", "https://example.org/a", ")")]
    [InlineData("Write to WWW.Example.ORG, please", "Write to ", "WWW.Example.ORG", ", please")]
    [InlineData("http://example.org/p?q=1.", "", "http://example.org/p?q=1", ".")]
    [InlineData("Two lines\nhttps://example.org\nend", "Two lines\n", "https://example.org", "\nend")]
    public void CreateLink_marks_the_address_up_to_its_last_word_character(string input, string before, string address, string after)
    {
        var match = Linked.Match(manager.CreateLink(input));

        Assert.True(match.Success);
        Assert.Equal(before, match.Groups["before"].Value);
        Assert.Equal(address, match.Groups["address"].Value);
        Assert.Equal(after, match.Groups["after"].Value);
        Assert.Equal(address, manager.IdLinks[match.Groups["id"].Value]);
    }

    /// <summary>
    /// Another scheme, a www without its dot and a mail address are not taken as web addresses.
    /// </summary>
    [Theory]
    [InlineData("No address here.")]
    [InlineData("ftp://example.org and wwwexample.org")]
    [InlineData("mailto:someone@example.org")]
    public void Text_without_a_web_address_stays_as_it_is(string input)
    {
        // Loading the menu has already registered the links of "$site" and "$end", so the test
        // compares counts instead of expecting none.
        var links = manager.IdLinks.Count;

        Assert.Equal(input, manager.CreateLink(input));
        Assert.Equal(links, manager.IdLinks.Count);
    }

    [Fact]
    public void An_address_that_occurs_twice_gets_two_links_side_by_side()
    {
        var linked = manager.CreateLink("www.example.com or www.example.com");

        var parts = Regex.Matches(linked, "<link=(#[^>]+)><color=#0000FF>www.example.com</color></link>");
        Assert.Equal(2, parts.Count);
        // Rebuilding the whole text from the two links shows that nothing was nested or lost.
        // Replacing by the address text instead of by position could wrap the first link twice.
        Assert.Equal(linked, parts[0].Value + " or " + parts[1].Value);
        Assert.NotEqual(parts[0].Groups[1].Value, parts[1].Groups[1].Value);
        Assert.All(parts, p => Assert.Equal("www.example.com", manager.IdLinks[p.Groups[1].Value]));
    }
}
