/*
 * Checks how catalogue text is cut into lines and how one line becomes a record. Lines removes
 * comments but keeps blank and indented lines, which Parse then has to judge. Parse returns either
 * a record or null with a reason in its out parameter, and the tests look at both sides.
 */
using PuzzleAr.Catalogue;

namespace PuzzleAr.Tests.Catalogue;

public sealed class CatalogueRecordTests
{
    [Fact]
    public void Lines_drop_carriage_returns_and_comments_and_keep_every_other_line_as_a_record()
    {
        // Carriage returns go before comments are recognised, so "//\rlast comment" is one comment
        // line. The indented slashes stay, as a comment must start in the first column, and the
        // final newline leaves an empty last record.
        var text = "// header\r\na.png,k.tar,1,false\r\n  // indented\r\n\r\n//\rlast comment\nb.png,k2.tar,2,true\r\n";

        Assert.Equal(["a.png,k.tar,1,false", "  // indented", "", "b.png,k2.tar,2,true", ""], CatalogueRecord.Lines(text));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData(" True ", true)]
    [InlineData("false", false)]
    [InlineData("FaLsE", false)]
    [InlineData("\tfalse", false)]
    public void The_growth_flag_reads_true_or_false_in_any_letter_case_with_spaces_around(string flag, bool growth)
    {
        var record = CatalogueRecord.Parse($"t.png,packs/animals.tar,1.2.3,{flag},Dieren,Animals", out var error);

        Assert.Null(error);
        // The dots are dropped from the version and the digits read as one number: "1.2.3" becomes
        // 123.
        Assert.Equal(("t.png", "packs/animals.tar", 123, growth), (record!.Thumbnail, record.DownloadKey, record.OnlineVersion, record.GrowthPuzzle));
        Assert.Equal(["Dieren", "Animals"], record.Names);
    }

    [Fact]
    public void Fields_are_not_trimmed_and_a_record_may_have_no_names()
    {
        var record = CatalogueRecord.Parse(" t.png , packs/a.tar,10,false", out _)!;

        // Spaces are tolerated around the flag but kept in the thumbnail and the key.
        Assert.Equal(" t.png ", record.Thumbnail);
        Assert.Equal(" packs/a.tar", record.DownloadKey);
        Assert.Equal(10, record.OnlineVersion);
        Assert.Empty(record.Names);
    }

    [Theory]
    [InlineData("", "1 field(s)")]
    [InlineData("t.png,packs/a.tar,1.0", "3 field(s)")]
    [InlineData("t.png,packs/a.tar,,false", "version ''")]
    [InlineData("t.png,packs/a.tar,1.2b,false", "version '1.2b'")]
    [InlineData("t.png,packs/a.tar,99999999999,false", "version '99999999999'")]
    [InlineData("t.png,packs/a.tar,1.0,yes", "flag 'yes'")]
    [InlineData("t.png,packs/menu.tar,1.0,false", "download key 'packs/menu.tar'")]
    [InlineData("t.png,packs/..tar,1.0,false", "download key 'packs/..tar'")]
    [InlineData("t.png,packs/,1.0,false", "download key 'packs/'")]
    [InlineData("t.png,logs.tar,1.0,false", "download key 'logs.tar'")]
    public void A_malformed_record_gives_no_record_and_says_why(string line, string reason)
    {
        // Four fields are the least a record needs, and an empty line counts as one. 99999999999
        // is all digits but too large for a 32-bit version.
        Assert.Null(CatalogueRecord.Parse(line, out var error));
        Assert.Contains(reason, error);
    }
}
