namespace Engine.Device;

/// <summary>Keeps the screen from dimming while the app runs; disposing lets it sleep again.</summary>
public interface IScreenSleep : IDisposable
{
    /// <summary>Turns the screen's sleep timeout off, as far as the desktop allows; logs what was done.</summary>
    void NeverSleep();
}
