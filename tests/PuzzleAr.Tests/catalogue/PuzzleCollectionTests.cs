/*
 * Drives collection cards through a running menu. A test first puts a catalogue, and where needed
 * an archive, in the bucket or installs a folder by hand, then starts the menu, acts on a card and
 * runs frames until the asynchronous work shows. Results are read from the card's state and views,
 * the files under the content root, the log and the pictures held by the menu's crossfade. What is
 * installed has to be in place before the menu starts, because the tests expect the cards to pick
 * it up from there.
 */
using Engine.Core;
using PuzzleAr.Catalogue;
using PuzzleAr.Scenes;

namespace PuzzleAr.Tests.Catalogue;

/// <summary>Collection cards in the real menu: their two views, installing, downloading, deleting and opening.</summary>
public sealed class PuzzleCollectionTests : MenuTest
{
    /// <summary>
    /// Looked up again on each use, so it can be read only once the menu has built its cards.
    /// </summary>
    private PuzzleCollection Animals => CardCalled("animals", Cards);

    private PuzzleCollection Garden => CardCalled("garden", Cards);

    private RawImageFader Fader => Menu.imageFader!;

    /// <summary>
    /// The flag, both views and the thumbnail's grey tint must agree; checking them together
    /// catches a card that changed its state but not its looks.
    /// </summary>
    private static void AssertLooksInstalled(PuzzleCollection card, bool installed)
    {
        Assert.Equal(installed, card.IsDownloaded);
        Assert.Equal(installed, card.playView.ActiveSelf);
        Assert.Equal(!installed, card.downloadView.ActiveSelf);
        Assert.Equal(!installed, card.thumbnail.Greyscale);
    }

    [Fact]
    public void A_collection_that_is_not_installed_shows_its_download_view_over_a_grey_thumbnail()
    {
        PutBucketMenu("1", TwoCards);
        StartMenu(cards: 2);
        RunFramesUntilThumbnailsLoaded();

        AssertLooksInstalled(Animals, installed: false);
        AssertLooksInstalled(Garden, installed: false);
        // The two thumbnails differ in shape, 32 by 24 and 24 by 32, so a picture that landed on
        // the wrong card would show here.
        Assert.Equal((32, 24), (Animals.thumbnail.Texture!.Width, Animals.thumbnail.Texture.Height));
        Assert.Equal((24, 32), (Garden.thumbnail.Texture!.Width, Garden.thumbnail.Texture.Height));
        // With nothing installed the version reads as 0, not as an error.
        Assert.Equal(0, Animals.CurrentVersion);
        Assert.Null(Animals.MarkerTexture);
    }

    [Fact]
    public void A_collection_installed_by_hand_shows_its_play_view_and_its_marker_joins_the_crossfade()
    {
        PutBucketMenu("1", TwoCards);
        InstallByHand("animals", version: "1.0");
        StartMenu(cards: 2);
        // The crossfade already holds one picture, the banner, so the length alone would be true
        // too early; the picture must also have changed.
        RunFramesUntil(() => Fader.textures.Length == 1 && Fader.textures[0] != MenuIcons.Banner, what: "the crossfade's new pictures");

        AssertLooksInstalled(Animals, installed: true);
        AssertLooksInstalled(Garden, installed: false);
        Assert.Same(Animals.MarkerTexture, Fader.textures[0]);
        // The marker is 40 by 30 and the thumbnail 32 by 24, so the size proves that the marker
        // was loaded and not the thumbnail.
        Assert.Equal((40, 30), (Animals.MarkerTexture!.Width, Animals.MarkerTexture.Height));
        // Version 1.0 loses its dot and becomes 10.
        Assert.Equal(10, Animals.CurrentVersion);
        Assert.False(Animals.HasUpdate);
        Assert.Contains(Log.Lines(), line => line.Message == "10:10");
    }

    [Fact]
    public void The_crossfade_gets_every_installed_marker_at_once_in_catalogue_order()
    {
        PutBucketMenu("1", TwoCards);
        // Installed in the reverse of catalogue order, so the order checked at the end cannot come
        // from the order of installing.
        InstallByHand("garden");
        InstallByHand("animals");
        StartMenu(cards: 2);
        var oneMarkerOnly = false;
        RunFramesUntil(() =>
        {
            // The condition runs while frames pass and remembers whether a lone marker was ever
            // seen. Checking the final list alone would miss a crossfade that was filled one
            // marker at a time.
            oneMarkerOnly |= Fader.textures is [var only] && only != MenuIcons.Banner;
            return Fader.textures.Length == 2;
        }, what: "both markers");

        Assert.Equal([Animals.MarkerTexture!, Garden.MarkerTexture!], Fader.textures);
        Assert.False(oneMarkerOnly);
    }

    [Fact]
    public void An_installed_collection_without_a_marker_picture_leaves_the_crossfade_as_it_was()
    {
        PutBucketMenu("1", TwoCards);
        InstallByHand("animals", withMarker: false);
        var raised = 0;
        StartMenu(cards: 2);
        Animals.OnMarkerLoadDone += (_, _) => raised++;
        // Nothing signals that an event will not come, so a fixed number of frames gives a wrong
        // one time to appear.
        RunFrames(30);

        Assert.True(Animals.IsDownloaded);
        Assert.Null(Animals.MarkerTexture);
        Assert.Equal([MenuIcons.Banner], Fader.textures);
        Assert.Equal(0, raised);
    }

    /// <summary>
    /// The two collections lead to different scenes, and PuzzleInfo.GroeiPuzzle has to follow the
    /// same choice.
    /// </summary>
    [Theory]
    [InlineData("animals", Scenes.Scenes.Scan, false)]
    [InlineData("garden", Scenes.Scenes.GrowthPuzzle, true)]
    public void Tapping_an_installed_card_opens_its_scan_scene_with_PuzzleInfo_pointing_at_its_folder(string folder, int scene, bool growth)
    {
        PutBucketMenu("1", TwoCards);
        InstallByHand(folder);
        StartMenu(cards: 2);

        CardCalled(folder, Cards).OnPuzzleClick();
        // The scene changes within one frame after the tap; the static paths in PuzzleInfo are
        // what the opened scene is left with.
        RunFrames(1);

        Assert.Equal(scene, SceneManager.ActiveSceneIndex);
        Assert.Equal(Data + "/" + folder, PuzzleInfo.PuzzlePath);
        Assert.Equal(Data + "/" + folder + "/marker.jpg", PuzzleInfo.MarkerPath);
        Assert.Equal(Data + "/" + folder + "/targets.csv", PuzzleInfo.TargetsPath);
        Assert.Equal(Data + "/" + folder + "/videos", PuzzleInfo.VideoPath);
        Assert.Equal(growth, PuzzleInfo.GroeiPuzzle);
    }

    [Fact]
    public void Tapping_a_card_that_is_not_installed_does_nothing()
    {
        PutBucketMenu("1", TwoCards);
        StartMenu(cards: 2);

        Garden.OnPuzzleClick();
        RunFrames(2);

        Assert.Equal(Scenes.Scenes.Menu, SceneManager.ActiveSceneIndex);
        Assert.Same(Garden, CardCalled("garden", Cards));
    }

    /// <summary>
    /// Versions are compared for difference, not for order, so a listed 1.1 against an installed
    /// 1.2 also counts as an update. Since dots are dropped, 1.0 and 10 are equal. A missing
    /// version gives no update against a listed 0 but does against 1.0, and the unreadable 1.2b
    /// gives none against 0.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2", false)]
    [InlineData("1.2", "1.3", true)]
    [InlineData("1.2", "1.1", true)]
    [InlineData("1.0", "10", false)]
    [InlineData(null, "0", false)]
    [InlineData(null, "1.0", true)]
    [InlineData("1.2b", "0", false)]
    public void An_update_is_offered_whenever_the_installed_version_differs_from_the_listed_one(string? installed, string listed, bool update)
    {
        PutBucketMenu("1", $"a.png,packs/animals.tar,{listed},false,Dieren,Animals");
        InstallByHand("animals", installed);
        StartMenu(cards: 1);

        Assert.Equal(update, Animals.HasUpdate);
        // A pending update does not take away the play view: the installed copy stays playable.
        AssertLooksInstalled(Animals, installed: true);
    }

    [Fact]
    public void Every_card_is_tilted_by_a_whole_number_of_degrees_from_minus_two_up_to_one()
    {
        // With 24 cards and four possible tilts, the check for more than one distinct tilt has
        // plenty of draws to go on.
        PutBucketMenu("1", string.Join("\n", Enumerable.Range(0, 24).Select(i => $"t.png,packs/c{i}.tar,1,false,C{i}")));
        StartMenu(cards: 24);

        var tilts = Cards.Select(card => (int)MathF.Round(card.cardTransform.LocalAngleZ)).ToList();
        // Compares each angle with its own rounded value to three decimals, which rejects a tilt
        // such as 0.5.
        Assert.All(Cards, card => Assert.Equal(MathF.Round(card.cardTransform.LocalAngleZ), card.cardTransform.LocalAngleZ, 3));
        Assert.All(tilts, tilt => Assert.InRange(tilt, -2, 1));
        Assert.True(tilts.Distinct().Count() > 1);
    }

    [Fact]
    public void A_download_installs_the_collection_shows_its_play_view_and_adds_its_marker_to_the_crossfade()
    {
        PutBucketMenu("1", TwoCards);
        PutCollection("garden", version: "1.0");
        StartMenu(cards: 2);
        // Lets the start-up work of the menu settle before the download begins.
        RunFrames(20);
        var done = 0;
        Garden.OnDownloadDone += (_, _) => done++;

        Garden.Download();
        // Checked before any frame has run: the state changes within the call itself, so the card
        // can show it at once.
        Assert.True(Garden.IsDownloading);
        RunFramesUntil(() => done > 0, what: "the download");

        Assert.False(Garden.IsDownloading);
        AssertLooksInstalled(Garden, installed: true);
        Assert.True(File.Exists(Data + "/garden/targets.csv"));
        Assert.Equal(10, Garden.CurrentVersion);
        // The archive carries version 1.0, which differs from the version listed for the garden,
        // so an update is offered right after the download.
        Assert.True(Garden.HasUpdate);
        Assert.Contains(Log.Lines(), line => line.Message == "Downloading: packs/garden.tar to: " + Data + "/packs/garden.tar");
        RunFramesUntil(() => Garden.MarkerTexture != null && Fader.textures.Contains(Garden.MarkerTexture), what: "the marker in the crossfade");
        // Counted again after the frames spent waiting for the marker, so a second event would be
        // noticed.
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_failed_download_leaves_the_downloading_state_and_says_so_without_raising_done()
    {
        PutBucketMenu("1", TwoCards);
        StartMenu(cards: 2);
        int done = 0, failed = 0;
        Garden.OnDownloadDone += (_, _) => done++;
        Garden.OnDownloadFailed += (_, _) => failed++;

        // No archive was put in the bucket for this card, so the download has to fail.
        Garden.Download();
        Assert.True(Garden.IsDownloading);
        RunFramesUntil(() => !Garden.IsDownloading, what: "the failure");
        // The extra frames would bring out a done event, or a second failure, that arrives after
        // the state has already been reset.
        RunFrames(10);

        Assert.Equal((0, 1), (done, failed));
        AssertLooksInstalled(Garden, installed: false);
        Assert.Contains(ErrorLines(), line => line.Contains("packs/garden.tar"));
    }

    [Fact]
    public void Deleting_an_installed_collection_shows_the_download_view_at_once()
    {
        PutBucketMenu("1", TwoCards);
        InstallByHand("animals");
        StartMenu(cards: 2);

        Animals.DeleteCollection();

        // No frame runs between the deletion and this check, so the views must change inside the
        // call.
        AssertLooksInstalled(Animals, installed: false);
        Assert.False(Directory.Exists(Data + "/animals"));
        // The menu's own folder sits beside the collection's, and the deletion must not reach it.
        Assert.True(Directory.Exists(Data + "/menu"));
    }

    [Fact]
    public void A_card_whose_key_names_a_folder_of_the_content_root_itself_never_downloads_or_deletes_it()
    {
        PutBucketMenu("1", TwoCards);
        StartMenu(cards: 2);
        // This card is built directly from the template, because the catalogue in the bucket lists
        // no such key.
        var card = Component.Instantiate(CollectionCard.Template, Menu.puzzlesParent.Node).GetComponent<PuzzleCollection>()!;
        // The key packs/menu.tar leads to the folder menu, which holds the installed catalogue.
        // Accepting it would let one card overwrite or delete the whole menu.
        card.SetUp(["Menu"], "packs/menu.tar", "animals.png", 1, false);
        // Start-up may have logged a download of the menu itself, which the check for download
        // lines below would otherwise find.
        Log.ClearMemory();

        card.Download();
        card.DeleteCollection();
        RunFrames(10);

        Assert.False(card.IsDownloaded);
        Assert.False(card.IsDownloading);
        Assert.True(File.Exists(Data + "/menu/puzzles.csv"));
        Assert.DoesNotContain(Log.Lines(), line => line.Message.StartsWith("Downloading: "));
        // One refusal comes from the download and one from the deletion, so both paths have to
        // make the check.
        Assert.Equal(2, ErrorLines().Count(line => line.Contains("refused: 'packs/menu.tar'")));
    }
}
