/*
 * Checks the information panel and the PIN gate inside the whole menu that the base class starts,
 * not on a hand-built canvas. A test prepares installed collections first, calls StartWith, then
 * opens the panel with HoldMark and presses its buttons by invoking their click events. The delete
 * button only brings up the PIN gate, and the collection cards change after the right code has
 * been answered. One test needs no menu and checks how a store record describes itself.
 */
using Engine.Core;
using Engine.Ui;
using PuzzleAr.Delivery;

namespace PuzzleAr.Tests.Delivery;

/// <summary>The information panel behind the hold on the app's mark, and the PIN gate in front of deleting every collection.</summary>
public sealed class InformationPanelTests : DownloadTest
{
    /// <summary>
    /// Looked up in the menu on each read, so this and the panel behind it can be used only once
    /// StartWith has built the scene.
    /// </summary>
    private HoldButton Mark => Menu.Node.Find("header/appMark")!.GetComponent<HoldButton>()!;

    private Information Panel => Mark.informationPanel;

    /// <summary>
    /// The search includes inactive nodes because the gate is switched off while it is hidden.
    /// </summary>
    private PinPanel Pin => World.FindObjectOfType<PinPanel>(includeInactive: true)!;

    /// <summary>
    /// The window size is static and one test changes it, so it is put back for the tests that
    /// follow.
    /// </summary>
    public override void Dispose()
    {
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        base.Dispose();
    }

    /// <summary>
    /// Calls the control's handlers directly, without a pointer. The enter event comes first
    /// because a press counts only if it ends on the control, and 70 frames are about 1.17 s, past
    /// the one-second limit.
    /// </summary>
    private void HoldMark()
    {
        var press = new PointerEventData();
        Mark.OnPointerEnter(press);
        Mark.OnPointerDown(press);
        RunFrames(70);
        Mark.OnPointerUp(press);
    }

    [Fact]
    public void Holding_the_mark_opens_the_panel_with_the_version_the_content_root_the_store_and_the_installed_count()
    {
        InstallByHand("animals");
        StartWith("animals", "garden");
        Assert.False(Panel.informationCollection!.ActiveSelf);

        HoldMark();
        RunFrames(1);

        var content = Panel.informationCollection!;
        Assert.True(content.ActiveInHierarchy);
        var about = content.GetComponent<AboutPanel>()!;
        Assert.Equal(typeof(Program).Assembly.GetName().Version!.ToString(3), about.versionText.Content);
        Assert.Equal(Data, about.contentRootText.Content);
        Assert.Equal("folder store at " + temp["bucket"], about.storeText.Content);
        // One of the two catalogue entries is installed, which gives 1 / 2 in the title and 50 on
        // the bar.
        Assert.Equal("$infoInstalled: 1 / 2", about.installed.titleText.Content);
        Assert.Equal(50, about.installed.progressBar.Value);
        Assert.Contains("SIL Open Font License", content.Find("card/facts/lines/licences/text")!.GetComponent<Text>()!.Content);
    }

    [Theory]
    [InlineData(640, 480)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void Both_panels_and_every_button_on_them_fit_the_window(int width, int height)
    {
        StartWith("animals");
        // The size changes after the menu is built, so the layout has to follow a resize and not
        // just start out right.
        Screen.SetSize(width, height);
        HoldMark();
        // Brings up the PIN gate as well, so that both cards are laid out when they are measured.
        Panel.informationCollection!.Find("card/deleteAllButton")!.GetComponent<Button>()!.OnClick.Invoke();
        RunFrames(3);

        foreach (var card in new[] { Panel.informationCollection!.Find("card")!, Pin.Node.Find("card")! })
        {
            var rect = UiQuery.ScreenRect(card)!.Value;
            Assert.True(rect.XMin >= 0 && rect.YMin >= 0 && rect.XMax <= width && rect.YMax <= height, $"{card.Path} at {rect} on {width} × {height}");
            // Buttons inside a scroll view are left out, since scrolling may rightly put them
            // beyond the card's edge.
            foreach (var button in card.GetComponentsInChildren<Button>().Where(b => b.Node.GetComponentInParent<ScrollView>() == null))
            {
                var at = UiQuery.ScreenRect(button.Node)!.Value;
                Assert.True(at.XMin >= rect.XMin && at.YMin >= rect.YMin && at.XMax <= rect.XMax && at.YMax <= rect.YMax, $"{button.Node.Path} at {at}");
                // The shorter side decides whether a button is large enough to hit; the 0.01
                // allows for float rounding.
                Assert.True(MathF.Min(at.Width, at.Height) >= PuzzleAr.Scenes.Theme.MinTargetPixels - 0.01f, $"{button.Node.Path} is {at}");
            }
        }
    }

    [Fact]
    public void The_store_is_shown_without_any_part_of_its_credentials()
    {
        var record = new AWSScriptable
        {
            kind = AWSScriptable.S3Kind, bucketName = "puzzles", accesKeyID = "AKIAEXAMPLEKEY", accessKeySecret = "very-secret", serviceUrl = "http://127.0.0.1:9000",
        };

        // The record sets no region, so the one in this text comes from the record's own default.
        Assert.Equal("S3 bucket 'puzzles' in eu-central-1 at http://127.0.0.1:9000", record.PublicDescription);
        Assert.DoesNotContain("very-secret", record.ToString());
    }

    [Theory]
    [InlineData("5947", false)]
    [InlineData("1234", true)]
    public void Deleting_every_collection_waits_behind_the_PIN(string code, bool kept)
    {
        InstallByHand("animals");
        InstallByHand("garden");
        StartWith("animals", "garden");
        HoldMark();

        Panel.informationCollection!.Find("card/deleteAllButton")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(Pin.Node.ActiveInHierarchy);
        // Asking for the deletion must leave the cards idle until the code has been answered.
        Assert.False(CardOf("animals").IsDownloading);
        foreach (var digit in code) Pin.Input(digit - '0');
        Pin.CheckInput();
        // The gate flickers for about 60 frames before it acts, so 70 frames see the answer
        // through.
        RunFrames(70);

        Assert.Equal(kept, CardOf("animals").IsDownloaded);
        Assert.Equal(kept, CardOf("garden").IsDownloaded);
        // A wrong code leaves the gate open for another try, while the right one closes it.
        Assert.Equal(kept, Pin.Node.ActiveSelf);
        Assert.Equal(kept ? ["deleteButton"] : ["downloadButton"], RowButtons(RowOf("animals")));
        Assert.Equal(!kept, CardOf("garden").downloadView.ActiveSelf);
    }
}
