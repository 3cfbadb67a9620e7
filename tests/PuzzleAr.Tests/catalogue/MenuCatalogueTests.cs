/*
 * Starts the menu on small catalogues and reads the result back from its cards. Each test puts a
 * catalogue in the bucket, starts the menu with the number of cards it expects and compares names,
 * folders, keys and flags. Names are read through the language manager, so they depend on the
 * language that is selected at that moment.
 */
using Engine.Core;
using PuzzleAr.Localization;

namespace PuzzleAr.Tests.Catalogue;

/// <summary>The menu screen reading "menu/puzzles.csv" into cards, with two languages.</summary>
public sealed class MenuCatalogueTests : MenuTest
{
    /// <summary>Each card's name in the first and in the second language ("" where the catalogue gives none).</summary>
    private List<(string, string)> NamesByLanguage()
    {
        var manager = LocalizationManager.Instance!;
        manager.SetLanguageIndex(0);
        // ToList reads the names before the language changes; a lazy query would run later and
        // give the second language twice.
        var first = Cards.Select(card => card.PuzzleName).ToList();
        // The second language stays selected after the method returns, and callers may rely on
        // that.
        manager.SetLanguageIndex(1);
        return Cards.Select((card, i) => (first[i], card.PuzzleName)).ToList();
    }

    [Theory]
    [InlineData("a.png,packs/a.tar,1,false,A5\nb.png,packs/b.tar,1,false,B5,B6", "A5", "", "B5", "B6")]
    [InlineData("a.png,packs/a.tar,1,false,A5,A6\nb.png,packs/b.tar,1,false,B5", "A5", "A6", "B5", "A6")]
    [InlineData("a.png,packs/a.tar,1,false,A5,A6,A7\nb.png,packs/b.tar,1,false", "A5", "A6", "A5", "A6")]
    public void Names_a_record_does_not_reach_carry_over_from_the_record_before(string catalogue, string a0, string a1, string b0, string b1)
    {
        // Names start at the fifth field. With "A5,A6" before it, a record with just "B5" gets
        // "B5" and "A6". The first record has nothing to inherit, so its gap stays empty, and a
        // third name such as A7 has no language to go to.
        PutBucketMenu("1", catalogue);
        StartMenu(cards: 2);

        Assert.Equal([(a0, a1), (b0, b1)], NamesByLanguage());
        // The text on the card follows the language that NamesByLanguage left selected, the
        // second.
        Assert.Equal(b1, Cards[1].cardNameText.Content);
    }

    [Fact]
    public void Carriage_returns_and_comments_are_dropped_and_the_growth_flag_reads_in_any_case()
    {
        // Has a carriage return inside a key, a flag with spaces around it and a closing comment
        // without a newline, none of which may reach a card or cause an error line.
        PutBucketMenu("1", "// thumbnail,key,version,growth,names\r\n" +
            "a.png,packs/a.tar\r,1.0,FALSE,A5,A6\r\n" +
            "// between records\r\n" +
            "b.png,packs/b.tar,2.0, True ,B5,B6\r\n" +
            "//a comment after the last record");
        StartMenu(cards: 2);

        Assert.Equal([("A5", "A6"), ("B5", "B6")], NamesByLanguage());
        Assert.Equal(["a", "b"], Cards.Select(card => card.FolderLocation));
        Assert.Equal(["packs/a.tar", "packs/b.tar"], Cards.Select(card => card.DownloadLocation));
        Assert.Equal([false, true], Cards.Select(card => card.GrowthPuzzle));
        Assert.DoesNotContain(ErrorLines(), line => line.StartsWith("Catalogue record"));
    }

    [Fact]
    public void A_malformed_record_is_skipped_with_an_error_line_and_leaves_no_trace_while_the_rest_loads()
    {
        // Records are numbered from 1 with the bad ones counted: the indented slashes are record
        // 3, and the newline at the end makes an empty record 8.
        PutBucketMenu("1",
            "a.png,packs/a.tar,1,false,A5,A6\n" +
            "bad.png,packs/bad.tar,1,yes,X5,X6\n" +
            "  // not a comment\n" +
            "m.png,packs/menu.tar,1,false,M5,M6\n" +
            "b.png,packs/b.tar,1,TRUE,B5\n" +
            "c.png,packs/c.tar,1.2b,false,C5,C6\n" +
            "d.png,packs/d.tar,3,false,D5,D6\n");
        StartMenu(cards: 3);
        RunFrames(10);

        Assert.Equal(["a", "b", "d"], Cards.Select(card => card.FolderLocation));
        // B takes its second name from record 1, not X6 or M6, so a skipped record passes no names
        // on.
        Assert.Equal([("A5", "A6"), ("B5", "A6"), ("D5", "D6")], NamesByLanguage());
        var skipped = ErrorLines().Where(line => line.StartsWith("Catalogue record")).ToList();
        Assert.Equal(5, skipped.Count);
        Assert.StartsWith("Catalogue record 2 skipped, the growth puzzle flag 'yes'", skipped[0]);
        Assert.StartsWith("Catalogue record 3 skipped, it has 1 field(s)", skipped[1]);
        Assert.StartsWith("Catalogue record 4 skipped, the download key 'packs/menu.tar'", skipped[2]);
        Assert.StartsWith("Catalogue record 6 skipped, the version '1.2b'", skipped[3]);
        Assert.StartsWith("Catalogue record 8 skipped, it has 1 field(s)", skipped[4]);
        // The rest of the start-up ran: one settings row per card.
        Assert.Equal(3, Menu.settingsCanvas.SpawnedPuzzleSettings.Count);
    }
}
