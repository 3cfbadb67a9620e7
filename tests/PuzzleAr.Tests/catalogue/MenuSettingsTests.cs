/*
 * Drives the settings canvas of a running menu through its methods and flag buttons, then reads
 * back rows, texts and visibility. Each test fills the bucket and starts the scene first, because
 * the rows mirror the menu's cards. Download sizes, icons and positions are ready only some frames
 * later, so the tests run frames before reading them.
 */
using Engine.Ui;
using PuzzleAr.Delivery;
using PuzzleAr.Localization;

namespace PuzzleAr.Tests.Catalogue;

/// <summary>The settings screen as the menu uses it: one row per card, shown and hidden, and the language panel.</summary>
public sealed class MenuSettingsTests : MenuTest
{
    private SettingsCanvas Settings => Menu.settingsCanvas;

    [Fact]
    public void Each_card_gets_a_row_with_its_name_and_its_download_size_rounded_up()
    {
        PutBucketMenu("1", TwoCards);
        // The cast gives 12897484 bytes, a little over 12.3 MB, which must show as 13 MB. The
        // bucket gets no archive for animals, so that row stays at 0 MB.
        temp.Write("bucket/packs/garden.tar", new byte[(int)(12.3 * 1024 * 1024)]);
        StartMenu(cards: 2);
        RunFramesUntil(() => CardCalled("garden", Cards).DownloadSize > 0, what: "the size");

        Settings.ShowSettings();

        Assert.True(Settings.settingsView.ActiveSelf);
        Assert.Equal(Cards, Settings.SpawnedPuzzleSettings.Select(row => row.PuzzleCollection));
        Assert.Equal(["Dieren", "Tuin"], Settings.SpawnedPuzzleSettings.Select(row => row.puzzleText.Content));
        Assert.Equal(["0 MB", "13 MB"], Settings.SpawnedPuzzleSettings.Select(row => row.downloadSizeText.Content));
        RunFrames(2);
        var rows = Settings.SpawnedPuzzleSettings.Select(row => row.RectTransform.AnchoredPosition.Y).ToList();
        Assert.True(rows[0] > rows[1], "two frames after showing, the rows stand in a column, first on top");
    }

    [Fact]
    public void Hiding_the_settings_hides_the_language_panel_too_and_runs_its_close_callback_once()
    {
        PutBucketMenu("1", TwoCards);
        StartMenu(cards: 2);
        var closed = 0;

        Settings.ShowLanguage(() => closed++);
        Assert.True(Settings.languageSelect.Node.ActiveSelf);
        Settings.ShowSettings();
        Settings.HideSettings();
        // By now everything is hidden, so this second call must not run the callback again.
        Settings.HideSettings();

        Assert.False(Settings.settingsView.ActiveSelf);
        Assert.False(Settings.languageSelect.Node.ActiveSelf);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_language_panel_has_one_flag_per_language_that_selects_it_and_renames_the_cards_and_rows()
    {
        PutBucketMenu("1", TwoCards);
        StartMenu(cards: 2);
        // The flags are checked for textures below, so the icons have to be loaded before the
        // panel opens.
        RunFramesUntil(() => LocalizationManager.Instance!.Languages.All(language => language.Icon != null), what: "the icons");
        Settings.ShowSettings();
        Settings.ShowLanguage(() => { });
        RunFrames(2);

        var flags = Settings.languageSelect.languageGroup.Node.GetComponentsInChildren<Button>();
        Assert.Equal(["Nederlands", "English"], flags.Select(flag => flag.Node.GetComponentInChildren<Text>()!.Content));
        Assert.All(flags, flag => Assert.NotNull(((RawImage)flag.TargetGraphic!).Texture));
        // Flag 1 is English, the second line of the language file, and selects the second name of
        // each catalogue record.
        flags[1].OnClick.Invoke();

        Assert.False(Settings.languageSelect.Node.ActiveSelf);
        Assert.Equal(["Animals", "Garden"], Cards.Select(card => card.cardNameText.Content));
        Assert.Equal(["Animals", "Garden"], Settings.SpawnedPuzzleSettings.Select(row => row.puzzleText.Content));
    }
}
