using Engine.Core;

namespace Engine.Device;

/// <summary>A headless run has no screen to keep awake.</summary>
public sealed class HeadlessScreenSleep : IScreenSleep
{
    public void NeverSleep() => Log.Info("Screen sleep: headless run, nothing to keep awake");

    public void Dispose() { }
}
