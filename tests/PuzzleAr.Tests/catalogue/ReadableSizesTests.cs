/*
 * Measures the laid-out menu in real window pixels. The menu starts with three cards, the window
 * gets its size, one panel or none is opened, and after a few frames the texts and buttons are
 * converted from canvas units to pixels and held against the theme's minimums. A second test looks
 * at the names on the cards in canvas units, where long names must shrink to fit. The window size
 * is shared by all tests, so it is put back afterwards.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using PuzzleAr.Scenes;

namespace PuzzleAr.Tests.Catalogue;

/// <summary>
/// Every screen of the menu scene at the window sizes people have: no text under 14 px and no button
/// under 44 px at the window's own size, nothing off the screen, no two buttons on top of each other.
/// </summary>
public sealed class ReadableSizesTests : MenuTest
{
    private const string SettingsView = "settingsLayer/SettingsCanvas/settingsView";
    private const string Language = "settingsLayer/SettingsCanvas/LanguageSelect";
    private const string Warning = "warningLayer/ARWarning";

    public override void Dispose()
    {
        // Comes before the base clean-up, so a later test does not start with the last window size
        // tried here.
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        base.Dispose();
    }

    /// <summary>
    /// Five sizes times four screens gives twenty cases; null stands for the menu with no panel
    /// open.
    /// </summary>
    public static TheoryData<int, int, string?> Screens()
    {
        var data = new TheoryData<int, int, string?>();
        foreach (var (width, height) in new[] { (640, 480), (720, 540), (921, 691), (1280, 800), (1920, 1080) })
        foreach (var shown in new[] { null, SettingsView, Language, Warning })
            data.Add(width, height, shown);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void NothingIsBelowTheFloorOffTheScreenOrOnTopOfAnother(int width, int height, string? shown)
    {
        PutBucketMenu("1", TwoCards + "\nanimals.png,packs/c3.tar,1,false,Kasteel bij nacht,Castle by night");
        StartMenu(cards: 3);
        // Set after the menu has started, so the layout has to follow a change of window size; the
        // frames run below give it time to do so.
        Screen.SetSize(width, height);
        // Opens the wanted panel and closes the others. The splash is not among the screens
        // tested, so it is closed in every case and cannot cover anything.
        foreach (var panel in new[] { SettingsView, Language, Warning, "splashLayer/Splash" })
            NodePath.Find(panel)?.SetActive(panel == shown);
        if (shown != null) Assert.True(NodePath.Find(shown)!.ActiveInHierarchy);
        RunFrames(3);

        var texts = World.FindObjectsOfType<Text>().Where(t => t.Content.Length > 0).ToList();
        Assert.NotEmpty(texts);
        // The hundredth of a pixel of slack keeps rounding in the scale factors from failing a
        // text that is exactly at the limit.
        foreach (var text in texts)
            Assert.True(PixelSize(text) >= Theme.MinTextPixels - 0.01f, $"{text.Node.Path} '{text.Content}' is {PixelSize(text):0.0} px");

        // Takes the buttons of the front screen alone, since those of the menu behind an open
        // panel would overlap it by design.
        var buttons = NodePath.Find(shown ?? "Canvas/ARMenu")!.GetComponentsInChildren<Button>().Where(b => b.Interactable).ToList();
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            var rect = ScreenRect(button);
            Assert.True(MathF.Min(rect.Width, rect.Height) >= Theme.MinTargetPixels - 0.01f, $"{button.Node.Path} is {rect}");
            // Inside a scroll view a button may lie above or below the window, because scrolling
            // brings it back; it must still fit from left to right.
            var scrolled = button.Node.GetComponentInParent<ScrollView>() != null;
            Assert.True(rect.XMin >= -0.5f && rect.XMax <= width + 0.5f && (scrolled || (rect.YMin >= -0.5f && rect.YMax <= height + 0.5f)),
                $"{button.Node.Path} at {rect} is off the {width} × {height} screen");
        }
        // Scrolled buttons are left out, because their rectangles can pass beneath fixed ones
        // without being drawn there.
        var fixedButtons = buttons.Where(b => b.Node.GetComponentInParent<ScrollView>() == null).ToList();
        foreach (var a in fixedButtons)
        foreach (var b in fixedButtons)
            if (a != b && Overlap(ScreenRect(a), ScreenRect(b)))
                Assert.Fail($"{a.Node.Path} at {ScreenRect(a)} overlaps {b.Node.Path} at {ScreenRect(b)}");
    }

    [Fact]
    public void CardNamesOnTwoLinesStayInsideTheCardsInnerMarginAtAReadableSize()
    {
        string[] names = ["Dieren", "Kasteel bij nacht", "Schloss bei Nacht", "Unterwasserabenteuer mit Freunden"];
        PutBucketMenu("1", string.Join("\n", names.Select((n, i) => $"animals.png,packs/c{i}.tar,1,false,{n},{n}")));
        StartMenu(cards: names.Length);
        RunFrames(2);

        foreach (var card in Cards)
        {
            var label = card.cardNameText;
            var rect = label.RectTransform;
            // Goes from the anchored point down to the lower edge: a label 40 high with pivot 0.5,
            // anchored at 60, ends at 60 - 20 = 40.
            var bottomInBody = rect.AnchoredPosition.Y - rect.Pivot.Y * rect.Size.Y;
            Assert.True(label.RenderedHeight <= rect.Size.Y + 0.01f, $"'{label.Content}' is {label.RenderedHeight} high in {rect.Size.Y}");
            Assert.InRange(label.FontSize, Theme.BodySize, Theme.CardNameSize);
            Assert.True(bottomInBody >= Theme.SpaceM, $"'{label.Content}' ends {bottomInBody} above the card's edge");
        }
        // The short first name must keep the full size, which shows that shrinking happens for
        // names that need it and not for all cards.
        Assert.Equal(Theme.CardNameSize, Cards[0].cardNameText.FontSize);
        Assert.True(Cards[^1].cardNameText.FontSize < Theme.CardNameSize, "the longest name takes a smaller size");
    }

    private static float PixelSize(Text text)
    {
        var world = text.Node.WorldMatrix;
        // Multiplies the font size by the canvas scale and the node's vertical scale: size 20 at
        // 0.5 and 1.5 gives 15 pixels. The length of the matrix row is used because a tilted card
        // spreads its scale over both elements.
        return text.FontSize * Canvas.Of(text.Node)!.ScaleFactor * new Vector2(world.M21, world.M22).Length();
    }

    /// <summary>
    /// Measures the graphic that the button shows, and falls back to the button's own node where it
    /// has none.
    /// </summary>
    private static Rect ScreenRect(Button button) => UiQuery.ScreenRect(button.TargetGraphic?.Node ?? button.Node)!.Value;

    /// <summary>
    /// The comparisons are strict, so buttons that share just an edge do not count as overlapping.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
}
