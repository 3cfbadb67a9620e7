/*
 * Starts the menu scene from prepared files and follows what it shows over frames and game time.
 * The content root decides the path: without a menu in it, the language choice comes first, then
 * the warning, then the settings; with one, the warning shows at once and confirming it opens
 * nothing more. The remaining tests change the bucket under a running menu and measure when the
 * update button appears, counting from the return of StartMenu. Files must be in place before
 * StartMenu, which loads the scene at once.
 */
using Engine.Core;
using Engine.Ui;
using PuzzleAr.Catalogue;
using PuzzleAr.Localization;
using Quillfen.AR;

namespace PuzzleAr.Tests.Catalogue;

/// <summary>The menu scene's start-up: first and later runs, the check for a newer menu, and the update.</summary>
public sealed class MenuStartTests : MenuTest
{
    /// <summary>
    /// Menu is looked up at each read, so after a reload this property and the two below give nodes
    /// of the new scene.
    /// </summary>
    private Node LanguagePanel => Menu.settingsCanvas.languageSelect.Node;

    private Node SettingsView => Menu.settingsCanvas.settingsView;

    private Node UpdateButton => Menu.updateButton.Node;

    private void InstallMenu(string version)
    {
        temp.Write("data/menu-version.txt", version);
        temp.Write("data/menu/puzzles.csv", TwoCards);
        temp.Write("data/menu/lang.csv", Languages);
        temp.Write("data/menu/lang-dict.csv", Dictionary);
    }

    /// <summary>Runs frames until game time has advanced by <paramref name="seconds"/>; the bucket's local files answer between two frames.</summary>
    private void RunSeconds(double seconds)
    {
        // The loop stops a millionth of a second early, so that rounding in the summed frame times
        // does not cost an extra frame.
        var end = Time.TimeSinceStart + seconds;
        while (Time.TimeSinceStart < end - 1e-6) RunFrameAfterBackgroundWork();
    }

    /// <summary>Game seconds from now until the update button shows; fails past <paramref name="limit"/>.</summary>
    private double SecondsUntilUpdateButton(double limit)
    {
        var start = Time.TimeSinceStart;
        while (!UpdateButton.ActiveSelf)
        {
            Assert.True(Time.TimeSinceStart - start < limit, $"no update button within {limit} s");
            RunFrameAfterBackgroundWork();
        }
        return Time.TimeSinceStart - start;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_start_on_an_empty_content_root_shows_grey_cards_then_six_frames_later_the_language_choice(bool bucketReachable)
    {
        PutBucketMenu("1.0", TwoCards);
        PutBuiltInMenu("0.9", TwoCards);
        // The probe file lies in this folder too, so deleting it takes the device offline as well
        // as removing the menu. The built-in copy has version 0.9, which lets the version check
        // below tell the two sources apart.
        if (!bucketReachable) Directory.Delete(temp["bucket"], recursive: true);

        StartMenu(cards: 2);
        var built = Time.FrameCount;

        Assert.True(Menu.FirstBoot);
        Assert.Equal(bucketReachable ? "1.0" : "0.9", File.ReadAllText(Data + "/menu-version.txt"));
        Assert.All(Cards, card => Assert.True(card.downloadView.ActiveSelf && !card.playView.ActiveSelf && card.thumbnail.Greyscale));
        Assert.Equal(["Dieren", "Tuin"], Cards.Select(card => card.cardNameText.Content));
        Assert.Equal(2, Menu.settingsCanvas.SpawnedPuzzleSettings.Count);
        // Both sides of the limit are checked: after five frames the panel is still hidden, and
        // the sixth shows it. The frame count confirms that exactly five have passed.
        RunFrames(5);
        Assert.Equal(built + 5, Time.FrameCount);
        Assert.False(LanguagePanel.ActiveSelf);
        RunFrames(1);
        Assert.True(LanguagePanel.ActiveSelf);
        Assert.False(SettingsView.ActiveSelf);
        Assert.False(Menu.arWarning.Node.ActiveSelf);
    }

    [Fact]
    public void On_a_first_run_picking_a_language_shows_the_warning_and_confirming_it_opens_the_settings()
    {
        PutBucketMenu("1.0", TwoCards);
        StartMenu(cards: 2);
        RunFrames(8);
        // Kept in a variable because confirming destroys the node, and the test still asks about
        // it afterwards.
        var warning = Menu.arWarning;

        LanguagePanel.GetComponentsInChildren<Button>()[1].OnClick.Invoke();

        Assert.Equal(1, LocalizationManager.Instance!.SelectedIndex);
        Assert.Equal(["Animals", "Garden"], Cards.Select(card => card.cardNameText.Content));
        Assert.False(LanguagePanel.ActiveSelf);
        Assert.True(warning.Node.ActiveInHierarchy);
        Assert.False(SettingsView.ActiveSelf);

        warning.OnOkayClick();

        Assert.True(SettingsView.ActiveSelf);
        Assert.True(ARWarning.accepted);
        Assert.True(warning.Node.IsDestroyed);
        Assert.Equal(["Animals", "Garden"], Menu.settingsCanvas.SpawnedPuzzleSettings.Select(row => row.puzzleText.Content));
    }

    [Fact]
    public void A_first_run_whose_menu_lists_no_language_goes_straight_on_to_the_warning()
    {
        // The file holds only a comment line, so it lists no language and there is nothing to
        // choose from.
        PutBucketMenu("1.0", TwoCards, languages: "// no languages yet");
        StartMenu(cards: 2);
        RunFrames(6);

        Assert.Empty(LocalizationManager.Instance!.Languages);
        Assert.False(LanguagePanel.ActiveSelf);
        Assert.True(Menu.arWarning.Node.ActiveInHierarchy);
        Menu.arWarning.OnOkayClick();
        Assert.True(SettingsView.ActiveSelf);
    }

    [Fact]
    public void A_later_run_shows_the_warning_at_once_and_no_language_choice()
    {
        InstallMenu("1.0");
        PutBucketMenu("1.0", TwoCards);
        StartMenu(cards: 2);

        Assert.False(Menu.FirstBoot);
        Assert.True(Menu.arWarning.Node.ActiveInHierarchy);
        Menu.arWarning.OnOkayClick();
        // Ten frames go past the sixth, at which a first run would open the language choice.
        RunFrames(10);
        Assert.False(LanguagePanel.ActiveSelf);
        Assert.False(SettingsView.ActiveSelf);
    }

    [Fact]
    public void While_connected_the_bucket_is_asked_every_ten_seconds_and_the_button_once_shown_stays()
    {
        InstallMenu("1.0");
        PutBucketMenu("1.0", TwoCards);
        StartMenu(cards: 2);
        Assert.False(UpdateButton.ActiveSelf);

        RunSeconds(3);
        temp.Write("bucket/menu-version.txt", "1.1");
        // Three seconds were spent before measuring began, so a button that appears 7 seconds
        // later counts as 10.
        var seconds = 3 + SecondsUntilUpdateButton(limit: 10);

        Assert.InRange(seconds, 10, 11);
        // The bucket is back at the installed version, and 25 seconds leave time for at least two
        // more checks, which must not hide the button.
        temp.Write("bucket/menu-version.txt", "1.0");
        RunSeconds(25);
        Assert.True(UpdateButton.ActiveSelf);
    }

    [Fact]
    public void Without_a_connection_the_checker_probes_every_thirty_seconds_and_never_asks_the_bucket()
    {
        InstallMenu("1.0");
        PutBucketMenu("1.0", TwoCards);
        // Only the probe goes; the bucket's other files stay readable, so a checker that asked the
        // bucket anyway would find version 1.1 and show the button too early.
        File.Delete(temp["bucket/probe"]);
        StartMenu(cards: 2);

        RunSeconds(1);
        temp.Write("bucket/menu-version.txt", "1.1");
        RunSeconds(20);
        Assert.False(UpdateButton.ActiveSelf);
        temp.Write("bucket/probe", "");
        // 1 and 20 seconds have passed, so a probe at 30 shows the button about 9 seconds from
        // here.
        var seconds = 21 + SecondsUntilUpdateButton(limit: 15);

        Assert.InRange(seconds, 30, 31);
    }

    [Fact]
    public void The_update_button_reloads_the_menu_with_the_newer_catalogue_and_no_second_warning()
    {
        InstallMenu("1.0");
        PutBucketMenu("1.0", TwoCards);
        StartMenu(cards: 2);
        // Confirming sets the static ARWarning.accepted, which outlives the scene, so the reloaded
        // menu has no warning to show.
        Menu.arWarning.OnOkayClick();
        PutBucketMenu("1.1", TwoCards + "\nfarm.png,packs/farm.tar,1,false,Boerderij,Farm");
        SecondsUntilUpdateButton(limit: 12);
        // After the reload Menu finds the new screen, so the old one is kept to tell when it has
        // been destroyed.
        var before = Menu;

        Menu.updateButton.OnClick.Invoke();
        RunFramesUntil(() => before.IsDestroyed && Cards.Count == 3, what: "the new menu");
        // The extra second gives a second warning or a leftover update button time to appear
        // before the checks.
        RunSeconds(1);

        Assert.Equal("1.1", File.ReadAllText(Data + "/menu-version.txt"));
        Assert.Equal(["animals", "garden", "farm"], Cards.Select(card => card.FolderLocation));
        Assert.Single(World.FindObjectsOfType<ARMenu>());
        Assert.Empty(World.FindObjectsOfType<ARWarning>(includeInactive: true));
        Assert.False(UpdateButton.ActiveSelf);
    }
}
