using Engine.Core;
using Engine.Device;
using Engine.Input;
using Keys = Engine.Input.Input;

namespace PuzzleAr.Shell;

/// <summary>
/// The family's say over the videos' sound: mute and volume, kept in the stored integer settings
/// "soundMuted" (0 or 1) and "soundVolume" (0 to 100) and applied to the host's sound device. While
/// it is active (the scan scenes' HUD carries it) the M key mutes and unmutes.
/// </summary>
public sealed class SoundControls : Component
{
    public const string MutedKey = "soundMuted";
    public const string VolumeKey = "soundVolume";
    public const int DefaultVolume = 80;

    /// <summary>Raised after every change, so that a button and a slider can show the new state.</summary>
    public event Action? Changed;

    public static bool Muted => Prefs.GetInt(MutedKey) != 0;

    public static int Volume => Math.Clamp(Prefs.GetInt(VolumeKey, DefaultVolume), 0, 100);

    /// <summary>Gives the device the stored loudness.</summary>
    public static void Apply() => World.Devices.Sound.Volume = Muted ? 0 : Volume / 100f;

    public void ToggleMute() => SetMuted(!Muted);

    public void SetMuted(bool muted)
    {
        Prefs.SetInt(MutedKey, muted ? 1 : 0);
        Apply();
        Changed?.Invoke();
    }

    /// <summary>Sets the volume (0 to 100); turning it up from silence also unmutes, as one expects of a slider.</summary>
    public void SetVolume(int volume)
    {
        volume = Math.Clamp(volume, 0, 100);
        if (volume == Volume && !(Muted && volume > 0)) return;
        Prefs.SetInt(VolumeKey, volume);
        if (Muted && volume > 0) Prefs.SetInt(MutedKey, 0);
        Apply();
        Changed?.Invoke();
    }

    protected override void OnEnable() => Apply();

    protected override void Update()
    {
        if (Keys.GetKeyDown(Key.M)) ToggleMute();
    }
}
