/*
 * Fixes what LogText.Excerpt makes of a text: control characters become visible escapes, other
 * short text passes unchanged, and long text is cut at LogText.MaxLength with a count of the rest.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("animals.png,packs/animals.tar,1.0,false", "animals.png,packs/animals.tar,1.0,false")]
    [InlineData("a\tb\r\nc", "a\\tb\\r\\nc")]
    [InlineData("\u001b[2J\u001b]0;title\u0007", "\\u001B[2J\\u001B]0;title\\u0007")]
    [InlineData("nul\0del\u007fcsi\u009b", "nul\\u0000del\\u007Fcsi\\u009B")]
    [InlineData("Dieren, Tiere, 动物 🐘", "Dieren, Tiere, 动物 🐘")]
    [InlineData("", "")]
    public void Short_text_is_kept_with_its_control_characters_escaped(string text, string logged) =>
        Assert.Equal(logged, LogText.Excerpt(text));

    [Fact]
    public void A_long_line_gives_its_first_characters_and_how_many_were_left_out()
    {
        var line = new string('x', 10_000_000);

        // The count ties MaxLength to 200, as 10,000,000 - 200 = 9,999,800; changing the limit
        // means changing this number.
        Assert.Equal(new string('x', LogText.MaxLength) + "… (9999800 more characters)", LogText.Excerpt(line));
    }

    [Fact]
    public void The_cut_never_splits_a_character_in_two()
    {
        // The elephant takes two UTF-16 units and straddles the limit. The cut moves back before
        // it, leaving out 2 + 4 = 6.
        var line = new string('x', LogText.MaxLength - 1) + "🐘" + "tail";

        var excerpt = LogText.Excerpt(line);

        Assert.StartsWith(new string('x', LogText.MaxLength - 1) + "… (6 more characters)", excerpt);
        Assert.DoesNotContain(excerpt, char.IsSurrogate);
    }
}
