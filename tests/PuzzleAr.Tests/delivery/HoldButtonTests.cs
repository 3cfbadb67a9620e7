/*
 * Drives a hand-built canvas with a fake pointer to check when the hold control opens the panel
 * and when it shows the hint. A test sets the shared pointer's position, press or finger count and
 * then runs frames, and PollInput carries that state to the control. Durations are counted in
 * frames, 60 to the second, so the limits under test are approached from both sides with a few
 * frames to spare. Input and EventSystem are static, so they are reset both before and after a
 * test.
 */
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using PuzzleAr.Delivery;
using TestSupport;

namespace PuzzleAr.Tests.Delivery;

/// <summary>The hidden trigger of the information panel, in pointer mode and in three-finger mode, on a fixed 1/60 s clock.</summary>
public sealed class HoldButtonTests : EngineTest
{
    private readonly TestPointer pointer = new();
    private readonly HoldButton hold;
    private readonly Information information;
    private readonly Node hint;

    public HoldButtonTests()
    {
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        Input.Reset();
        EventSystem.Reset();
        var canvas = World.CurrentScene.AddRoot(new Node("Canvas"));
        canvas.AddComponent(new Canvas());
        var control = new Node("appMark", canvas);
        control.RectTransform.SizeDelta = new(100, 100);
        control.AddComponent(new Image { Color = Color.White });
        hint = new Node("hint", canvas);
        var panel = new Node("informationCollection", canvas);
        information = canvas.AddComponent(new Information { informationCollection = panel });
        hold = control.AddComponent(new HoldButton { informationPanel = information, showTextNode = hint });
        // The tests expect both the panel and the hint to be hidden after this first frame, though
        // nothing in this constructor hides them.
        RunFrames(1);
    }

    /// <summary>
    /// Polling comes first so that the event system works on this frame's pointer state and not on
    /// the last one's.
    /// </summary>
    protected override void PollInput()
    {
        Input.Poll(pointer);
        EventSystem.Process();
    }

    public override void Dispose()
    {
        base.Dispose();
        EventSystem.Reset();
        Input.Reset();
    }

    private bool PanelShown => information.informationCollection!.ActiveSelf;

    private System.Numerics.Vector2 Centre => UiQuery.ScreenCenter(hold.Node)!.Value;

    /// <summary>
    /// At 60 frames a second, 54 frames are 0.9 s and 66 are 1.1 s, one on each side of the
    /// one-second limit. The last row holds long enough but moves off the control before letting
    /// go, which must cancel the opening.
    /// </summary>
    [Theory]
    [InlineData(54, false, false)]
    [InlineData(66, false, true)]
    [InlineData(66, true, false)]
    public void A_press_opens_the_panel_when_it_lasts_more_than_a_second_and_ends_on_the_control(int frames, bool leaveFirst, bool opens)
    {
        Assert.False(PanelShown);
        pointer.Position = Centre;
        // A frame with the pointer over the control but not pressed, so that hovering comes before
        // the press.
        RunFrames(1);
        pointer.Held = true;
        RunFrames(1);
        Assert.Equal(hold.holdColor, hold.GetComponent<Image>()!.Color);
        // One frame of the hold has already run for the colour check, hence the minus one.
        RunFrames(frames - 1);
        if (leaveFirst)
        {
            pointer.Position = new(Screen.Width - 5, Screen.Height - 5);
            RunFrames(1);
        }
        pointer.Held = false;
        RunFrames(1);

        Assert.Equal(opens, PanelShown);
        Assert.Equal(Color.White, hold.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void Three_fingers_held_for_a_second_and_a_half_and_lifted_open_the_panel_once_the_last_is_lifted()
    {
        hold.fingersMode = true;
        pointer.Touches = 3;
        RunFrames(90);
        // Lifting one finger of three must not open the panel yet. It stays shut for this half
        // second and opens only when the count reaches zero.
        pointer.Touches = 2;
        RunFrames(30);
        Assert.False(PanelShown);

        pointer.Touches = 0;
        RunFrames(1);

        Assert.True(PanelShown);
    }

    [Fact]
    public void Three_fingers_lifted_within_a_second_open_nothing()
    {
        hold.fingersMode = true;
        pointer.Touches = 3;
        // 50 frames are about 0.83 s. The five frames after the lift would catch a panel that
        // opens late.
        RunFrames(50);
        pointer.Touches = 0;
        RunFrames(5);

        Assert.False(PanelShown);
    }

    private void Tap()
    {
        pointer.Position = Centre;
        pointer.Held = true;
        RunFrames(1);
        pointer.Held = false;
        RunFrames(1);
    }

    [Fact]
    public void In_three_finger_mode_a_tap_shows_the_hint_for_two_seconds_and_a_second_tap_keeps_it_two_more()
    {
        hold.fingersMode = true;
        pointer.Touches = 0;
        Assert.False(hint.ActiveSelf);

        Tap();
        Assert.True(hint.ActiveSelf);
        RunFrames(88);
        Tap();
        // A tap takes two frames, so 88 + 2 + 110 puts this 200 frames, about 3.3 s, after the
        // first tap but only 110 frames after the second. The hint can still be up only if the
        // second tap restarted its two seconds. The next 15 frames bring that to 125, past the 120
        // allowed.
        RunFrames(110);
        Assert.True(hint.ActiveSelf, "two seconds after the first tap, the second keeps it");
        RunFrames(15);

        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void Three_fingers_held_for_more_than_a_frame_hide_the_hint()
    {
        hold.fingersMode = true;
        pointer.Touches = 0;
        Tap();
        Assert.True(hint.ActiveSelf);

        pointer.Touches = 3;
        // Three frames are 0.05 s, far less than the hint's two seconds, so it is the fingers that
        // hide it and not its own timeout.
        RunFrames(3);

        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void In_pointer_mode_a_tap_shows_no_hint()
    {
        Tap();
        RunFrames(2);

        Assert.False(hint.ActiveSelf);
        Assert.False(PanelShown);
    }
}
