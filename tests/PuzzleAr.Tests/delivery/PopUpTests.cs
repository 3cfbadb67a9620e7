/*
 * Tests the shared pop-up dialog as PopUpDialog builds it, with taps and keys passing through the
 * real event system and key router. Show sets the texts and the two callbacks, a null cancel
 * callback removes the cancel button, and an answer hides the dialog and runs its callback. Tests
 * collect answers in a list, so a wrong, missing or repeated callback shows up in one comparison.
 * PopUp keeps a static instance that outlives scene loads, so a second copy has to give way to the
 * first.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using PuzzleAr.Delivery;
using PuzzleAr.Scenes;
using TestSupport;

namespace PuzzleAr.Tests.Delivery;

/// <summary>The pop-up dialog as the menu scene builds it, answered by taps and keys.</summary>
public sealed class PopUpTests : EngineTest
{
    private readonly TestPointer pointer = new();
    private readonly PopUp dialog;

    public PopUpTests()
    {
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        Input.Reset();
        EventSystem.Reset();
        dialog = PopUpDialog.Build(World.CurrentScene);
        RunFrames(1);
    }

    /// <summary>
    /// The poll comes first, because both the event system and the key router work from what it
    /// reads.
    /// </summary>
    protected override void PollInput()
    {
        Input.Poll(pointer);
        EventSystem.Process();
        KeyRouter.Process();
    }

    /// <summary>
    /// Input and EventSystem are static and would otherwise carry a held pointer or key into the
    /// next test.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        EventSystem.Reset();
        Input.Reset();
    }

    /// <summary>
    /// Names the buttons on screen, cancel before OK whatever the layout. It looks at the whole
    /// hierarchy, so a hidden dialog gives an empty list.
    /// </summary>
    private string[] Buttons() =>
        new[] { dialog.cancelButton, dialog.okButton }.Where(b => b.Node.ActiveInHierarchy).Select(b => b.Node.Name).ToArray();

    /// <summary>
    /// Hover, press and release each get a frame of their own, so the event system sees them as
    /// separate changes. A button without a place on screen throws here, which is clearer than a
    /// tap that misses.
    /// </summary>
    private void Tap(Button button)
    {
        pointer.Position = UiQuery.ScreenCenter(button.Node) ?? throw new InvalidOperationException("The button is not on screen.");
        RunFrames(1);
        pointer.Held = true;
        RunFrames(1);
        pointer.Held = false;
        RunFrames(1);
    }

    private void Press(Key key)
    {
        pointer.Keys.Add(key);
        RunFrames(2);
    }

    [Theory]
    [InlineData(false, new[] { "okButton" })]
    [InlineData(true, new[] { "cancelButton", "okButton" })]
    public void Cancel_shows_only_with_a_cancel_callback(bool withCancel, string[] shown)
    {
        dialog.Show("Title", "Text", null, withCancel ? () => { } : null);
        RunFrames(1);

        Assert.Equal(shown, Buttons());
        Assert.Equal(("Title", "Text"), (dialog.titleText.Content, dialog.descriptionText.Content));
    }

    [Fact]
    public void OK_without_a_callback_just_hides_the_dialog()
    {
        dialog.Show("Title", "Text", null, null);
        RunFrames(1);

        Tap(dialog.okButton);

        Assert.False(dialog.IsShown);
        // Being hidden also means leaving the list of canvas layers, not just turning the flag
        // off.
        Assert.DoesNotContain(dialog.dialogLayer, Canvas.Layers());
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void The_second_of_two_shows_wins_and_only_its_callback_runs()
    {
        var answers = new List<string>();
        dialog.Show("First", "1", () => answers.Add("first ok"), () => answers.Add("first cancel"));
        // Replaces the first dialog before any frame has run. Its null cancel must also take away
        // the button that the first call asked for, and neither of the first callbacks may run.
        dialog.Show("Second", "2", () => answers.Add("second ok"), null);
        RunFrames(1);

        Assert.Equal(("Second", "2"), (dialog.titleText.Content, dialog.descriptionText.Content));
        Assert.Equal(["okButton"], Buttons());
        Tap(dialog.okButton);

        Assert.Equal(["second ok"], answers);
    }

    [Fact]
    public void An_OK_callback_that_shows_the_dialog_again_leaves_the_new_one_on_screen_with_its_own_answers()
    {
        var answers = new List<string>();
        // The OK callback calls Show while the first answer is still being handled. If the dialog
        // hid itself or cleared its callbacks after running this one, the new question would
        // vanish or lose its answers.
        dialog.Show("Size", "13 MB", () => dialog.Show("Network", "Not on Wi-Fi", () => answers.Add("queued"), () => answers.Add("reset")), () => answers.Add("size cancel"));
        RunFrames(1);

        Tap(dialog.okButton);
        Assert.True(dialog.IsShown);
        Assert.Equal("Network", dialog.titleText.Content);
        Assert.Equal(["cancelButton", "okButton"], Buttons());
        Assert.Equal(Vector3.One, dialog.panelToAnimate.Node.LocalScale);
        Tap(dialog.cancelButton);

        // Only the second dialog's cancel has run; the first one's cancel must not linger behind
        // the same button.
        Assert.Equal(["reset"], answers);
        Assert.False(dialog.IsShown);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 500)]
    public void The_dialog_stands_centred_at_full_size_within_the_Show_call(int width, int height)
    {
        Screen.SetSize(width, height);
        // Hides the dialog first so that its panel is at scale zero, which makes the full size
        // below the work of Show.
        dialog.Hide();
        RunFrames(2);
        Assert.Equal(Vector3.Zero, dialog.panelToAnimate.Node.LocalScale);

        dialog.Show("Title", "Text", null, null);

        // No frame runs between Show and these checks, so the size and place must be set within
        // the call and not by a later animation or layout pass.
        Assert.True(dialog.IsShown);
        Assert.Equal(Vector3.One, dialog.panelToAnimate.Node.LocalScale);
        var centre = UiQuery.ScreenCenter(dialog.panelToAnimate.Node)!.Value;
        // Half a pixel of tolerance; a window 800 wide puts the centre at 400.
        Assert.Equal(width / 2f, centre.X, 0.5f);
        Assert.Equal(height / 2f, centre.Y, 0.5f);
    }

    [Fact]
    public void A_second_copy_destroys_itself_and_the_first_stays_across_scene_loads()
    {
        var second = PopUpDialog.Build(World.CurrentScene);
        // The frame gives the second copy time to find the existing instance and destroy itself.
        RunFrames(1);

        Assert.Same(dialog, PopUp.Instance);
        Assert.True(second.Node.IsDestroyed);
        Assert.Contains(dialog.Node, World.KeptRoots);
    }

    /// <summary>
    /// The last row is the special case: with no cancel button, Escape counts as OK.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter, true, "ok")]
    [InlineData(Key.Escape, true, "cancel")]
    [InlineData(Key.Enter, false, "ok")]
    [InlineData(Key.Escape, false, "ok")]
    public void Enter_answers_OK_and_Escape_answers_Cancel_when_it_shows_else_OK(Key key, bool withCancel, string expected)
    {
        var answers = new List<string>();
        dialog.Show("Title", "Text", () => answers.Add("ok"), withCancel ? () => answers.Add("cancel") : null);

        Press(key);
        // The second press meets a dialog that is already hidden and must add no second answer.
        Press(key);

        Assert.Equal([expected], answers);
        Assert.False(dialog.IsShown);
    }
}
