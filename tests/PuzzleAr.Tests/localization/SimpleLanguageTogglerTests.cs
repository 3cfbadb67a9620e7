/*
 * Checks that a click on the language toggler selects the next language, saves it and raises one
 * event. A generated list of languages is loaded through LocalizedMenu, and the toggler reaches
 * the loaded manager without being handed it.
 */
using Engine.Core;
using Engine.Device;
using PuzzleAr.Localization;
using TestSupport;

namespace PuzzleAr.Tests.Localization;

public sealed class SimpleLanguageTogglerTests : EngineTest
{
    private readonly LocalizedMenu menu;

    public SimpleLanguageTogglerTests() => menu = new();

    public override void Dispose()
    {
        base.Dispose();
        menu.Dispose();
    }

    [Theory]
    [InlineData(3, 0, 1)]
    [InlineData(3, 1, 2)]
    [InlineData(3, 2, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 5, 0)]
    public void A_click_steps_to_the_next_language_and_wraps_to_the_first(int count, int selected, int next)
    {
        var list = string.Concat(Enumerable.Range(0, count).Select(i => $"Language {i},icon{i}.png\n"));
        var manager = menu.Write(list, "").Load();
        // The starting choice is made before the handler is attached, so the count covers the
        // click alone. Index 5 of two languages also leads to 0.
        manager.SetLanguageIndex(selected);
        var events = 0;
        manager.OnLanguageSelect += (_, _) => events++;
        var toggler = new Node("toggler");
        toggler.SetParent(null);

        toggler.AddComponent<SimpleLanguageToggler>().OnClick();

        Assert.Equal(next, manager.SelectedIndex);
        Assert.Equal(next, Prefs.GetInt("lang"));
        Assert.Equal(1, events);
    }
}
