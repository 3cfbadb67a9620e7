/*
 * Plays a user at the X display through XDesktopUser and checks what DesktopInput reads from the
 * window. An event takes a while to arrive, so a test sends it and then calls Settle, which
 * renders and reads until the input shows the awaited state or the tries run out. The constructor
 * parks the pointer at (300, 200) with nothing held, and the tests start from there.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
public sealed class DesktopInputTests : IDisposable
{
    private readonly WindowFixture fixture;
    private readonly XDesktopUser x;
    private readonly DesktopInput input = new();
    /// <summary>
    /// Rendering this empty list serves only to poll the window's events.
    /// </summary>
    private readonly DrawList empty = new();

    public DesktopInputTests(WindowFixture fixture)
    {
        this.fixture = fixture;
        x = new XDesktopUser(fixture.Display.Name);
        x.MoveTo(300, 200);
        // The window is shared with other tests, so this waits until the parked pointer has
        // reached it and no earlier press is left.
        Settle(f => f.Pointer == new Vector2(300, 200) && !f.PointerHeld && f.TouchCount == 0);
    }

    public void Dispose() => x.Dispose();

    [Fact]
    public void TheLeftButtonIsThePrimaryPointerAtTheMousePosition()
    {
        x.MoveTo(123, 87);
        x.Button(XDesktopUser.LeftButton, down: true);
        var held = Settle(f => f.PointerHeld);
        Assert.Equal(new Vector2(123, 87), held.Pointer);
        Assert.Equal(1, held.TouchCount);

        x.Button(XDesktopUser.LeftButton, down: false);
        var released = Settle(f => !f.PointerHeld);
        Assert.Equal(0, released.TouchCount);
        Assert.Equal(new Vector2(123, 87), released.Pointer);
    }

    [Theory]
    [InlineData("right button")]
    [InlineData("F3")]
    public void HoldingTheRightButtonOrF3StandsInForThreeFingers(string how)
    {
        Hold(how, down: true);
        var frame = Settle(f => f.TouchCount == DesktopInput.ThreeFingerTouches);
        Assert.False(frame.PointerHeld);
        // Still where the constructor parked the pointer: the three touches must not move it.
        Assert.Equal(new Vector2(300, 200), frame.Pointer);

        Hold(how, down: false);
        // Waits for any count but three and then asks for 0, so a fall to one or two touches fails
        // at once.
        Assert.Equal(0, Settle(f => f.TouchCount != DesktopInput.ThreeFingerTouches).TouchCount);
    }

    private void Hold(string how, bool down)
    {
        if (how == "F3") x.Key(Keysyms[Key.F3], down);
        else x.Button(XDesktopUser.RightButton, down);
    }

    [Theory]
    [InlineData(XDesktopUser.WheelUp, 1f)]
    [InlineData(XDesktopUser.WheelDown, -1f)]
    public void TheWheelScrollsForOneFrame(int button, float expected)
    {
        x.Button(button, down: true);
        x.Button(button, down: false);
        // X reports a wheel notch as a button press and release, so both are sent before the first
        // read.
        Assert.Equal(expected, Settle(f => f.Scroll.Y != 0).Scroll.Y);
        // The condition accepts the very next frame, so a scroll that lingers for a second frame
        // fails.
        Assert.Equal(Vector2.Zero, Settle(_ => true).Scroll);
    }

    // X keysyms of every Key: a new Key without one here fails, as it would lack a desktop key.
    private static readonly Dictionary<Key, uint> Keysyms = new()
    {
        [Key.Escape] = 0xFF1B, [Key.Enter] = 0xFF0D, [Key.Space] = 0x20, [Key.Backspace] = 0xFF08, [Key.Tab] = 0xFF09, [Key.Shift] = 0xFFE1,
        [Key.Left] = 0xFF51, [Key.Up] = 0xFF52, [Key.Right] = 0xFF53, [Key.Down] = 0xFF54,
        [Key.A] = 0x61, [Key.D] = 0x64, [Key.E] = 0x65, [Key.M] = 0x6D, [Key.Q] = 0x71, [Key.S] = 0x73, [Key.W] = 0x77,
        [Key.PageUp] = 0xFF55, [Key.PageDown] = 0xFF56, [Key.F1] = 0xFFBE, [Key.F2] = 0xFFBF, [Key.F3] = 0xFFC0, [Key.F11] = 0xFFC8, [Key.F12] = 0xFFC9,
        [Key.Digit0] = 0x30, [Key.Digit1] = 0x31, [Key.Digit2] = 0x32, [Key.Digit3] = 0x33, [Key.Digit4] = 0x34,
        [Key.Digit5] = 0x35, [Key.Digit6] = 0x36, [Key.Digit7] = 0x37, [Key.Digit8] = 0x38, [Key.Digit9] = 0x39,
    };

    /// <summary>
    /// Taken from the enum itself, so a new Key gets a test case without a change here.
    /// </summary>
    public static TheoryData<Key> AllKeys() => new(Enum.GetValues<Key>());

    [Theory]
    [MemberData(nameof(AllKeys))]
    public void EveryKeyIsHeldWhileItsKeyIsDown(Key key)
    {
        x.Key(Keysyms[key], down: true);
        // Stops at the first frame with any key held and compares the whole set, so a wrong or an
        // extra key fails too.
        Assert.Equal([key], Settle(f => f.KeysHeld.Count > 0).KeysHeld);
        x.Key(Keysyms[key], down: false);
        Assert.Empty(Settle(f => f.KeysHeld.Count == 0).KeysHeld);
    }

    /// <summary>Draws frames (which poll the window's events) until the input shows <paramref name="done"/>, for at most a second or so.</summary>
    private InputFrame Settle(Func<InputFrame, bool> done) => fixture.Run(() =>
    {
        var frame = new InputFrame();
        // 200 tries with a sleep of 5 ms make at least one second before giving up.
        for (var i = 0; i < 200; i++)
        {
            fixture.Window.Renderer.Render(empty, Color.Black);
            input.Read(frame);
            if (done(frame)) return frame;
            Thread.Sleep(5);
        }
        // Out of tries, the last frame is returned rather than an exception thrown, so the
        // caller's assertion shows the state that was reached.
        return frame;
    });
}
