using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Which frames wait one slot and which two: only a slow change of colours alone is drawn at half the rate.</summary>
public class FramePacerTests
{
    [Theory]
    [InlineData(null, 1, 1)]                          // something moved, appeared or went
    [InlineData(0, 1, 1)]                             // nothing changed
    [InlineData(3, 1, 2)]                             // a slow fade
    [InlineData(FramePacer.SlowFadeStep, 1, 2)]
    [InlineData(FramePacer.SlowFadeStep + 1, 1, 1)]   // a quick fade keeps the full rate
    [InlineData(2 * FramePacer.SlowFadeStep, 2, 2)]   // after two slots the same fade changes twice as much a frame
    [InlineData(2 * FramePacer.SlowFadeStep + 1, 2, 1)]
    public void OnlyASlowFadeWaitsTwoSlots(int? colourStep, int lastSlots, int slots) =>
        Assert.Equal(slots, FramePacer.SlotsAfter(colourStep, lastSlots));
}
