namespace PuzzleAr.Tests.Shell;

/// <summary>A first run driven by the keyboard alone, stopped after each step to see what it did.</summary>
public class KeyboardRunTests : AppRun
{
    private const string Language = "settingsLayer/SettingsCanvas/LanguageSelect";
    private const string SettingsView = "settingsLayer/SettingsCanvas/settingsView";
    private const string Warning = "warningLayer/ARWarning";

    // Late frames, so the menu has been installed from the demo bucket and the splash is over.
    private const string Script =
        """
        3800 key Escape
        3810 key Tab
        3820 key Right
        3830 key Enter
        3840 key Escape
        3850 key Tab
        3860 key Escape
        3870 key Tab
        3880 key Left
        3890 key Enter
        3900 key Tab
        3910 key Escape
        """;

    public static TheoryData<int, string[], string[]> Steps() => new()
    {
        // The first run's language panel needs a choice: Escape leaves it open, and it has no close button.
        { 3805, [Language], [Language + "/panel/top/closeButton"] },
        { 3825, [Language, Language + "/panel/languageGroup/languageButton/flag/focusRing"], [] },
        // Enter chose the focused flag (the second, Nederlands): the panel closed, the warning shows.
        { 3835, [Warning], [Language] },
        // Escape confirms the one-answer warning, which leads to the settings screen.
        { 3845, [SettingsView], [Warning, Language] },
        { 3855, [SettingsView + "/panel/top/closeButton/focusRing"], [] },
        { 3865, [], [SettingsView] },
        { 3875, ["Canvas/ARMenu/header/settingsButton/focusRing"], [SettingsView] },
        { 3885, ["Canvas/ARMenu/header/languageButton/focusRing"], [] },
        // Opened from the header the panel can be left: it has a close button, and Escape closes it.
        { 3895, [Language, Language + "/panel/top/closeButton"], [] },
        { 3905, [Language + "/panel/languageGroup/languageButton/flag/focusRing"], [] },
        { 3915, [], [Language, SettingsView] },
    };

    private const string PopUp = "PopUp";

    // After the first run's language and warning: the settings screen's first download, on a carrier network.
    private const string PopUpScript =
        """
        3810 key Tab
        3820 key Enter
        3830 key Escape
        3850 key Tab
        3860 key Tab
        3870 key Enter
        3880 key Tab
        3890 key Escape
        """;

    public static TheoryData<int, bool, string?> PopUpSteps() => new()
    {
        // Enter on the focused download button asks before using a carrier network.
        { 3875, true, null },
        { 3885, true, "cancelButton" },
        // Escape answers Cancel: the question closes and the settings screen stays.
        { 3895, false, null },
    };

    [Theory]
    [MemberData(nameof(PopUpSteps))]
    public void ThePopUpTakesTheKeysWhileItShows(int frames, bool shown, string? focused)
    {
        File.WriteAllText(SettingsFile, """{ "reachability": "carrier" }""");

        var (code, tree) = Run(frames, PopUpScript);

        Assert.Equal(0, code);
        Assert.Equal(shown, tree.At(PopUp).GetProperty("state").GetProperty("PopUp").GetProperty("shown").GetBoolean());
        Assert.True(tree.Shown(SettingsView));
        Assert.Equal(focused != null, tree.Ending("/" + focused + "/" + Engine.Ui.KeyRouter.RingName).Count == 1);
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void EachKeyStepShowsInTheTree(int frames, string[] shown, string[] hidden)
    {
        var (code, tree) = Run(frames, Script);

        Assert.Equal(0, code);
        foreach (var path in shown) Assert.True(tree.Shown(path), path + " should show");
        foreach (var path in hidden) Assert.False(tree.Shown(path), path + " should not show");
        if (frames > 3830)
            Assert.Equal("Boerderijdieren", tree.Ending("puzzlesParent/PuzzleCollection/cardTransform/cardNameText")[0].GetProperty("text").GetString());
    }
}
