/*
 * Tests the PIN gate alone on a small canvas, with a counter as the action it guards. The
 * constructor shows the gate, so each test starts with it open and empty. Digits go in through
 * Input or the keyboard, CheckInput starts an answer of about a second, and only at its end does
 * the gate run the action or clear the digits. Tests that check a code therefore run frames before
 * they look at the outcome.
 */
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using PuzzleAr.Delivery;
using TestSupport;

namespace PuzzleAr.Tests.Delivery;

/// <summary>The PIN gate: digits as stars, a double flicker for the answer, the action only for the right code.</summary>
public sealed class PinPanelTests : EngineTest
{
    /// <summary>
    /// The resting colour is far from both pure green and pure red, so the flicker test can tell a
    /// flash from rest.
    /// </summary>
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);
    private readonly TestPointer keys = new();
    private readonly PinPanel pin;
    /// <summary>
    /// A count and not a flag, so an action that runs twice for one answer fails the test.
    /// </summary>
    private int unlocked;

    public PinPanelTests()
    {
        Input.Reset();
        EventSystem.Reset();
        var canvas = World.CurrentScene.AddRoot(new Node("Canvas"));
        canvas.AddComponent(new Canvas());
        var node = new Node(nameof(PinPanel), canvas);
        var image = node.AddComponent(new Image { Color = Grey });
        var stars = Enumerable.Range(0, 4).Select(i => new Node("star", node)).ToArray();
        node.AddComponent(new KeyPanel());
        pin = node.AddComponent(new PinPanel { stars = stars, inputImage = image });
        // Connects the Enter key to the check. Without it the keyboard test could type a code but
        // never submit it.
        node.GetComponent<KeyPanel>()!.Submit = pin.CheckInput;
        RunFrames(1);
        pin.Show(() => unlocked++);
    }

    /// <summary>
    /// Keys are routed last, after the poll has taken in the ones the test added.
    /// </summary>
    protected override void PollInput()
    {
        Input.Poll(keys);
        EventSystem.Process();
        KeyRouter.Process();
    }

    private int StarsShown => pin.stars.Count(star => star.ActiveSelf);

    private void Type(string digits)
    {
        foreach (var digit in digits) pin.Input(digit - '0');
    }

    [Fact]
    public void The_gate_starts_hidden_and_shows_with_no_digits_and_no_stars()
    {
        Assert.True(pin.Node.ActiveSelf);
        Assert.Equal("", pin.InputCode);
        Assert.Equal(0, StarsShown);
        pin.Hide();
        Assert.False(pin.Node.ActiveSelf);
    }

    [Theory]
    [InlineData("5", 1)]
    [InlineData("594", 3)]
    [InlineData("5947", 4)]
    [InlineData("59471", 4)]
    public void Typing_keeps_at_most_four_digits_and_shows_a_star_for_each(string typed, int stars)
    {
        Type(typed);

        Assert.Equal(typed[..stars], pin.InputCode);
        Assert.Equal(stars, StarsShown);
    }

    [Fact]
    public void Removing_takes_the_last_digit_and_its_star_and_does_nothing_when_empty()
    {
        Type("59");
        pin.RemoveLast();
        Assert.Equal(("5", 1), (pin.InputCode, StarsShown));
        pin.RemoveLast();
        // One removal more than there are digits, which must neither throw nor change anything.
        pin.RemoveLast();
        Assert.Equal(("", 0), (pin.InputCode, StarsShown));
    }

    [Theory]
    [InlineData("5947", true)]
    [InlineData("594", false)]
    [InlineData("1234", false)]
    [InlineData("", false)]
    public void Checking_flickers_twice_over_a_second_then_runs_the_action_or_clears_the_digits(string typed, bool right)
    {
        Type(typed);
        var peak = right ? new Color(0, 1, 0, 1) : new Color(1, 0, 0, 1);
        var flashes = 0;
        var wasNearPeak = false;

        pin.CheckInput();
        var frames = 0;
        // CanInput is false while the answer runs. The frame count check makes the loop run at
        // least once, even if that flag were not yet down.
        while (!pin.CanInput || frames == 0)
        {
            RunFrames(1);
            frames++;
            var nearPeak = Distance(pin.inputImage.Color, peak) < 0.05f;
            // Counts only the step from far to near, so a peak lasting several frames is one
            // flash.
            if (nearPeak && !wasNearPeak) flashes++;
            wasNearPeak = nearPeak;
            Assert.True(frames < 120, "the answer ends");
        }

        Assert.Equal(2, flashes);
        // One second is 60 frames; the range leaves room for a frame or so at either end.
        Assert.InRange(frames, 59, 63);
        Assert.Equal(Grey, pin.inputImage.Color);
        Assert.Equal(right ? 1 : 0, unlocked);
        Assert.Equal(!right, pin.Node.ActiveSelf);
        // A wrong answer empties the digits, while a right one hides the gate with them still in
        // place.
        Assert.Equal(right ? typed : "", pin.InputCode);
    }

    [Fact]
    public void Digits_and_removals_during_the_answer_are_ignored()
    {
        Type("12");
        pin.CheckInput();
        // Ten frames are well inside the answer, so the wrong digits are still there and must stay
        // as they were typed.
        RunFrames(10);

        pin.Input(3);
        pin.RemoveLast();

        Assert.Equal("12", pin.InputCode);
    }

    [Fact]
    public void Hiding_during_the_answer_ends_it_without_the_action()
    {
        Type("5947");
        pin.CheckInput();
        RunFrames(10);

        pin.Hide();
        // Twice the length of an answer, so an action that was merely delayed would show up.
        RunFrames(120);

        Assert.Equal(0, unlocked);
    }

    [Fact]
    public void The_code_is_a_setting()
    {
        pin.unlockCode = "1111";
        Type("1111");
        pin.CheckInput();
        RunFrames(70);

        Assert.Equal(1, unlocked);
    }

    [Fact]
    public void Digits_Backspace_and_Enter_also_come_from_the_keyboard()
    {
        // Backspace takes back the digit 1 typed just before it, leaving four digits.
        foreach (var key in new[] { Key.Digit5, Key.Digit9, Key.Digit1, Key.Backspace, Key.Digit4, Key.Digit7 })
        {
            keys.Keys.Add(key);
            RunFrames(2);
        }
        Assert.Equal("5947", pin.InputCode);

        keys.Keys.Add(Key.Enter);
        RunFrames(70);

        Assert.Equal(1, unlocked);
    }

    /// <summary>
    /// Sums the differences of the three colour channels and ignores alpha. A colour of (0.02,
    /// 0.98, 0) is 0.04 from pure green and so counts as near the peak.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
}
