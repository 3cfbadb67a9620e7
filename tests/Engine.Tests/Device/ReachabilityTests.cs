/*
 * Checks that FixedReachability.Parse turns a setting's text into a fixed network state, accepting
 * upper-case text too, and gives null for "auto" or a missing setting.
 */
using Engine.Device;

namespace Engine.Tests.Device;

public class ReachabilityTests
{
    [Theory]
    [InlineData("lan", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("carrier", NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData("NONE", NetworkReachability.NotReachable)]
    [InlineData("auto", null)]
    [InlineData(null, null)]
    public void ReachabilityOverridesFromTheSettings(string? text, NetworkReachability? expected) =>
        Assert.Equal(expected, FixedReachability.Parse(text));
}
