/*
 * Tests the LanguageSelect panel: building its buttons, opening and closing it, and storing the
 * choice. The constructor writes a menu with two languages, loads the manager and then builds a
 * hidden panel. Icons arrive only while frames run, so a test controls by its order of calls
 * whether SetUp sees them. Choosing a language passes through a button's OnClick to the manager
 * and the stored settings, and then to the close callback.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Media;
using Engine.Ui;
using PuzzleAr.Localization;
using Quillfen;
using TestSupport;

namespace PuzzleAr.Tests.Localization;

public sealed class LanguageSelectTests : AsyncEngineTest
{
    private readonly LocalizedMenu menu;
    private readonly LocalizationManager manager;
    private readonly LanguageSelect panel;

    public LanguageSelectTests()
    {
        menu = new();
        menu.Write();
        // The sizes differ so that a picture's width tells which language it belongs to.
        menu.WriteIcon("en.png", 3, 3);
        menu.WriteIcon("de.png", 5, 5);
        manager = menu.Load();
        panel = NewPanel();
    }

    public override void Dispose()
    {
        base.Dispose();
        menu.Dispose();
    }

    /// <summary>A hidden panel whose row builds flag buttons: a round picture with a name label under it.</summary>
    private static LanguageSelect NewPanel()
    {
        var node = new Node("languageSelect");
        // Switched off before the components are added, so the panel starts hidden and
        // ShowSettings has something to change.
        node.SetActive(false);
        node.SetParent(null);
        var row = new Node("languageGroup", node).AddComponent<SimpleHorizontalLayoutGroup>();
        row.spacing = 24;
        // Passes the method itself, not a node, so that the panel can build a fresh button for
        // each language.
        return node.AddComponent(new LanguageSelect { languageButton = FlagButton, languageGroup = row });
    }

    private static Node FlagButton()
    {
        var node = new Node("languageButton");
        // This width of 120 and the row's spacing of 24 make up the distance that the layout test
        // expects.
        node.RectTransform.SizeDelta = new Vector2(120, 120);
        node.AddComponent<RawImage>();
        node.AddComponent<Button>();
        new Node("name", node).AddComponent<Text>();
        return node;
    }

    /// <summary>
    /// Inactive nodes are included because the panel is hidden until ShowSettings; the tests look
    /// at its buttons before that.
    /// </summary>
    private List<Button> Buttons() => panel.languageGroup.Node.GetComponentsInChildren<Button>(includeInactive: true);

    private static Texture? IconOf(Button button) => button.GetComponent<RawImage>()!.Texture;

    [Fact]
    public void SetUp_builds_one_named_button_per_language_and_lays_the_row_out_a_frame_later()
    {
        panel.SetUp();

        var buttons = Buttons();
        Assert.Equal(2, buttons.Count);
        Assert.Equal(["English", "Deutsch"], buttons.Select(b => b.Node.GetComponentInChildren<Text>(includeInactive: true)!.Content));
        // Until a frame has run, both buttons lie at the same position. Afterwards their distance
        // is 120 + 24 = 144, compared to three decimals.
        Assert.Equal(buttons[0].RectTransform.AnchoredPosition, buttons[1].RectTransform.AnchoredPosition);

        RunFrames(1);

        var gap = buttons[1].RectTransform.AnchoredPosition.X - buttons[0].RectTransform.AnchoredPosition.X;
        Assert.Equal(120 + 24, gap, 3);
    }

    [Fact]
    public void Choosing_a_language_stores_it_hides_the_panel_and_runs_the_close_callback_once()
    {
        panel.SetUp();
        var closed = 0;
        panel.ShowSettings(() => closed++);
        Assert.True(panel.Node.ActiveSelf);

        Buttons()[1].OnClick.Invoke();

        Assert.Equal(1, manager.SelectedIndex);
        // Reads the settings back from storage, so the 1 below must have been written and not just
        // held in memory.
        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt("lang"));
        Assert.False(panel.Node.ActiveSelf);
        Assert.Equal(1, closed);

        // Hiding again must not run the callback a second time, so it has to be dropped once it
        // has run.
        panel.HideSettings();
        Assert.Equal(1, closed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opened_with_a_close_callback_the_panel_waits_for_a_choice_and_hides_its_close_button(bool withCallback)
    {
        // NewPanel leaves closeButton unset, so the test adds one before showing the panel.
        var close = new Node("closeButton", panel.Node).AddComponent<Button>();
        panel.closeButton = close;
        var closed = 0;
        if (withCallback) panel.ShowSettings(() => closed++);
        else panel.ShowSettings();

        Assert.Equal(withCallback, panel.ChoiceRequired);
        Assert.Equal(!withCallback, close.Node.ActiveSelf);
        // With a callback a choice is required, so Close leaves the panel open and the callback
        // does not run. Without one, Close hides the panel.
        panel.Close();
        Assert.Equal(withCallback, panel.Node.ActiveSelf);
        Assert.Equal(0, closed);
    }

    [Fact]
    public void A_later_close_callback_replaces_the_earlier_one()
    {
        var calls = new List<string>();
        panel.ShowSettings(() => calls.Add("first"));
        panel.ShowSettings(() => calls.Add("second"));

        // Only the callback of the latest ShowSettings runs; callbacks do not add up.
        panel.HideSettings();

        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void Showing_the_panel_fills_in_icons_that_arrived_after_SetUp()
    {
        panel.SetUp();
        Assert.All(Buttons(), b => Assert.Null(IconOf(b)));

        RunFramesUntil(() => manager.Languages.All(l => l.Icon != null), what: "the icons");
        // The icons have reached the manager but not the buttons: their arrival does not update
        // existing buttons, and the ShowSettings call below does.
        Assert.All(Buttons(), b => Assert.Null(IconOf(b)));
        panel.ShowSettings();

        var buttons = Buttons();
        Assert.Same(manager.Languages[0].Icon, IconOf(buttons[0]));
        Assert.Same(manager.Languages[1].Icon, IconOf(buttons[1]));
        Assert.Equal(5, IconOf(buttons[1])!.Width);
    }

    [Fact]
    public void Buttons_built_after_the_icons_arrived_show_them_at_once()
    {
        RunFramesUntil(() => manager.Languages.All(l => l.Icon != null), what: "the icons");

        // With the icons already there, SetUp fills them in itself and ShowSettings is not needed.
        panel.SetUp();

        Assert.Equal(manager.Languages.Select(l => l.Icon), Buttons().Select(IconOf));
    }
}
