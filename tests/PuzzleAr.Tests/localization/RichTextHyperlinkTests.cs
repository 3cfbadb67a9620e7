/*
 * Taps on laid-out text and checks which addresses RichTextHyperlink opens. The test pointer's
 * state goes through PollInput to PointerInput and then to the EventSystem, which delivers the tap
 * to the label. The link's identifier is resolved by the LocalizationManager, and
 * RecordingUrlOpener notes the address instead of opening it. LinkLabel must run before TapGlyph,
 * which needs a finished layout to aim at.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Ui;
using PuzzleAr.Localization;
using Quillfen.SimpleLocalization;
using TestSupport;
using PointerInput = Engine.Input.Input;

namespace PuzzleAr.Tests.Localization;

public sealed class RichTextHyperlinkTests : EngineTest
{
    private readonly LocalizedMenu menu;
    private readonly TestPointer pointer = new();
    private readonly LocalizationManager manager;
    private readonly Canvas canvas;
    private readonly RecordingUrlOpener opener = new();

    public RichTextHyperlinkTests()
    {
        menu = new();
        // Pointer and event state is static, so it is reset before and after each test to keep one
        // test's press out of the next.
        PointerInput.Reset();
        EventSystem.Reset();
        // The with expression copies the devices and replaces only the opener.
        World.Devices = World.Devices with { UrlOpener = opener };
        manager = menu.Write().Load();
        var layer = new Node("canvas");
        layer.SetParent(null);
        canvas = layer.AddComponent<Canvas>();
    }

    public override void Dispose()
    {
        base.Dispose();
        EventSystem.Reset();
        PointerInput.Reset();
        menu.Dispose();
    }

    protected override void PollInput()
    {
        // The pointer is read first, so that the events are worked out from this frame's state and
        // not the previous one.
        PointerInput.Poll(pointer);
        EventSystem.Process();
    }

    /// <summary>A rich label in the middle of the screen, with the link opener on its node.</summary>
    private Text LinkLabel(Action<Node> localize)
    {
        // The order matters: the Text is added before localize runs, because a callback may look
        // it up to set its content. One frame then brings the layout up to date.
        var node = new Node("linkText", canvas.Node);
        var rect = node.RectTransform;
        rect.SetAnchors(Vector2.Zero);
        rect.SizeDelta = new Vector2(900, 60);
        rect.AnchoredPosition = new Vector2(640, 400);
        var text = node.AddComponent(new Text { RichText = true, FontSize = 24 });
        localize(node);
        node.AddComponent(new RichTextHyperlink { linkText = text });
        RunFrames(1);
        return text;
    }

    private Text LocalizedLabel(string key) =>
        LinkLabel(node => node.AddComponent(new TextLocalization { localizationKey = key }));

    /// <summary>Taps the middle of the first laid-out glyph that <paramref name="pick"/> accepts.</summary>
    private void TapGlyph(Text label, Func<LaidGlyph, bool> pick)
    {
        var layout = label.Layout;
        var glyph = layout.Glyphs.First(pick);
        var line = layout.Lines[glyph.Line];
        var screen = UiQuery.ScreenRect(label.Node)!.Value;
        var scale = canvas.ScaleFactor;
        // Glyph positions are in layout units from the label's corner, so they are scaled before
        // being added to the screen position. With X 40, Advance 12 and a scale of 2, the tap
        // lands (40 + 6) * 2 = 92 pixels to the right.
        pointer.Position = new Vector2(screen.X, screen.Y) +
            new Vector2(glyph.X + glyph.Advance / 2, line.Top + layout.Style.LineHeight / 2) * scale;
        // Moving, pressing and releasing get a frame each; a press set and cleared between two
        // polls would never be seen.
        RunFrames(1);
        pointer.Held = true;
        RunFrames(1);
        pointer.Held = false;
        RunFrames(1);
    }

    [Theory]
    [InlineData(0, "$site", "https://www.example.com/help")]
    [InlineData(1, "$end", "https://example.org/faq")]
    public void Tapping_the_blue_text_of_a_link_opens_its_address(int language, string key, string opened)
    {
        manager.SetLanguageIndex(language);
        var label = LocalizedLabel(key);

        TapGlyph(label, g => g.Link >= 0);

        Assert.Equal([opened], opener.Opened);
    }

    /// <summary>
    /// V starts "Visit" before the link and y ends "today" after it, so both sides are covered.
    /// </summary>
    [Theory]
    [InlineData('V')]
    [InlineData('y')]
    public void Tapping_plain_text_beside_a_link_opens_nothing(char plain)
    {
        var label = LocalizedLabel("$site");

        TapGlyph(label, g => g.Codepoint == plain && g.Link < 0);

        Assert.Empty(opener.Opened);
        // Shows that the label did contain a link, so the empty list is not due to missing markup.
        Assert.Contains(label.Layout.Glyphs, g => g.Link >= 0);
    }

    [Fact]
    public void A_link_the_manager_does_not_know_opens_nothing()
    {
        // Writes the markup straight into the label, so CreateLink never registered this
        // identifier. The text still lays out as a link, otherwise TapGlyph would find no glyph
        // and throw.
        var label = LinkLabel(node => node.GetComponent<Text>()!.Content =
            "<link=#00000000-0000-0000-0000-000000000000><color=#0000FF>www.example.com</color></link>");

        TapGlyph(label, g => g.Link >= 0);

        Assert.Empty(opener.Opened);
    }
}
