using Engine.Rendering;
using Raylib_cs;

namespace Engine.Tests.Rendering;

/// <summary>The window's rest between frames, in raylib's wait for events, and what ends it.</summary>
[Collection(WindowCollection.Name)]
public class WindowRestTests(WindowFixture fixture)
{
    // Only a rest that nothing ends takes this long; the test fails then instead of hanging.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>One rest on the window's UI thread; the task ends when the rest does.</summary>
    private Task Rest(TimeSpan? timeout) => Task.Run(() => fixture.Run(() => fixture.Window.WaitForEvents(timeout)));

    [Fact]
    public async Task WakeFromAnotherThreadEndsARestWithoutTimeLimit()
    {
        Assert.True(fixture.Run(() => fixture.Window.CanRest), "the window found no way to be woken");
        var rest = Rest(null);
        fixture.Window.Wake();
        await Ended(rest, "Wake");
    }

    [Fact]
    public async Task AnInputEventEndsARestWithoutTimeLimit()
    {
        var target = fixture.Run(() => Raylib.GetMousePosition()) + new System.Numerics.Vector2(17, 11);
        target = new((int)target.X % WindowFixture.Width, (int)target.Y % WindowFixture.Height);
        using var user = new XDesktopUser(fixture.Display.Name);
        // Each rest ends on some event; the pointer's motion must end one and be read in it.
        for (var rests = 0; fixture.Run(() => Raylib.GetMousePosition()) != target; rests++)
        {
            Assert.True(rests < 100, "the pointer's motion never reached the window");
            var rest = Rest(null);
            user.MoveTo((int)target.X, (int)target.Y);
            await Ended(rest, "the pointer's motion");
        }
    }

    [Fact]
    public async Task ARestEndsWhenItsTimeIsUp() => await Ended(Rest(TimeSpan.FromMilliseconds(20)), "its time-out");

    private static async Task Ended(Task rest, string cause)
    {
        var first = await Task.WhenAny(rest, Task.Delay(Patience));
        Assert.True(first == rest, $"the rest did not end on {cause}");
        await rest;
    }
}
