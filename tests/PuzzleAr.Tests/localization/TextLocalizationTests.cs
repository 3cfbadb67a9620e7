/*
 * Tests how a label's text follows the dictionary, the selected language and the label's active
 * state. Most tests load a manager through LocalizedMenu first, build a label with Label and read
 * its text back with Shown. No test runs a frame, so the asserted texts have to be in place as
 * soon as the call before them returns.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using PuzzleAr.Localization;
using Quillfen.SimpleLocalization;
using TestSupport;

namespace PuzzleAr.Tests.Localization;

public sealed class TextLocalizationTests : EngineTest
{
    private const string SceneText = "scene text";
    private readonly LocalizedMenu menu;

    public TextLocalizationTests() => menu = new();

    public override void Dispose()
    {
        base.Dispose();
        menu.Dispose();
    }

    /// <summary>A label node of the current scene with the given label kinds and a localized text for <paramref name="key"/>.</summary>
    private static Node Label(string key, params bool[] richKinds)
    {
        var node = new Node("label");
        foreach (var rich in richKinds) node.AddComponent(new Text { Content = SceneText, RichText = rich });
        node.AddComponent(new TextLocalization { localizationKey = key });
        // The node joins the scene last, so its texts and key are already in place when it does.
        node.SetParent(null);
        return node;
    }

    private static string Shown(Node label) => label.GetComponent<Text>()!.Content;

    [Fact]
    public void A_label_shows_the_selected_text_and_follows_a_change_in_the_same_frame()
    {
        var manager = menu.Write().Load();
        var label = Label("$noDisk", false);
        Assert.Equal("Not enough space", Shown(label));

        manager.SetLanguageIndex(1);

        Assert.Equal("Zu wenig Speicher", Shown(label));
    }

    [Theory]
    [InlineData(new[] { false })]
    [InlineData(new[] { true })]
    [InlineData(new[] { false, true })]
    public void Every_label_kind_on_the_node_gets_the_text(bool[] kinds)
    {
        menu.Write().Load();

        var label = Label("$title", kinds);

        Assert.All(label.GetComponents<Text>(), text => Assert.Equal("Hello", text.Content));
    }

    /// <summary>
    /// The key itself serves as the text, with or without the dollar sign, so the scene text is
    /// replaced even when the lookup finds nothing.
    /// </summary>
    [Theory]
    [InlineData("$missing")]
    [InlineData("None")]
    public void A_key_without_an_entry_shows_as_itself(string key)
    {
        menu.Write().Load();

        Assert.Equal(key, Shown(Label(key, false)));
    }

    [Fact]
    public void An_inactive_label_misses_the_change_and_catches_up_when_it_becomes_active()
    {
        var manager = menu.Write().Load();
        var label = Label("$title", false);
        label.SetActive(false);

        manager.SetLanguageIndex(1);
        // The old text here shows that the change passed the inactive label by; activation alone
        // then has to fetch the current language.
        Assert.Equal("Hello", Shown(label));

        label.SetActive(true);
        Assert.Equal("Hallo", Shown(label));
    }

    [Fact]
    public void Setting_the_key_shows_its_text_at_once()
    {
        menu.Write().Load();
        var label = Label("$title", false);

        label.GetComponent<TextLocalization>()!.LocalizationKey = "$lines";

        Assert.Equal("First line\nSecond line", Shown(label));
    }

    [Fact]
    public void A_backslash_n_in_the_dictionary_lays_the_label_out_on_two_lines()
    {
        menu.Write().Load();

        var label = Label("$lines", false).GetComponent<Text>()!;
        // The size is set before Layout is read, because the line count belongs to the text laid
        // out in this rectangle.
        label.RectTransform.SizeDelta = new Vector2(600, 100);

        Assert.Equal(2, label.Layout.Lines.Count);
    }

    [Fact]
    public void Without_a_manager_a_label_keeps_its_scene_text()
    {
        // No menu is loaded here. Creation, a new key and reactivation are the moments at which
        // the other tests see the text refreshed, and none of them may touch it or log an error.
        var label = Label("$title", false);
        label.GetComponent<TextLocalization>()!.LocalizationKey = "$noDisk";
        label.SetActive(false);
        label.SetActive(true);

        Assert.Equal(SceneText, Shown(label));
        Assert.Empty(ErrorLines());
    }
}
