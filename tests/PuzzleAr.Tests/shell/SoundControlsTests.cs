/*
 * Drives the sound controls with a fake pointer and keyboard, and compares three places that must
 * agree: the stored settings, the sound device's volume and what the HUD shows. Each test works on
 * its own temporary content root. Hud builds the controls, Tap and PressM act on them over several
 * frames, and Prefs.Reload makes later reads come from storage rather than memory.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Input;
using Engine.Ui;
using PuzzleAr.Scenes;
using PuzzleAr.Shell;
using TestSupport;

namespace PuzzleAr.Tests.Shell;

/// <summary>Mute and volume: the HUD's button and slider and the M key, kept in the stored settings and applied to the sound device.</summary>
public sealed class SoundControlsTests : EngineTest
{
    private readonly TempFolder folder = new();
    private readonly TestPointer pointer = new();

    public SoundControlsTests()
    {
        // The path has to change before Prefs.Reload, so that the settings are read from this
        // empty folder and the defaults apply.
        DevicePaths.ContentRoot = folder.Path;
        Prefs.Reload();
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        Input.Reset();
        EventSystem.Reset();
    }

    public override void Dispose()
    {
        base.Dispose();
        EventSystem.Reset();
        Input.Reset();
        // Same order as in the constructor: the path goes back first, then the reload drops this
        // test's values before its folder is deleted.
        DevicePaths.Reset();
        Prefs.Reload();
        folder.Dispose();
    }

    protected override void PollInput()
    {
        Input.Poll(pointer);
        EventSystem.Process();
    }

    private static float DeviceVolume => World.Devices.Sound.Volume;

    /// <summary>
    /// Builds the controls and runs one frame before handing them out, so that they have started by
    /// the time a test reads or taps them.
    /// </summary>
    private Node Hud()
    {
        var controls = SoundHud.Build(UiFactory.Canvas(World.CurrentScene, "Canvas"));
        RunFrames(1);
        return controls.Node;
    }

    private static Image Icon(Node hud) => hud.Find("muteButton/icon")!.GetComponent<Image>()!;

    private static Slider VolumeSlider(Node hud) => hud.Find("volumeSlider")!.GetComponent<Slider>()!;

    /// <summary>
    /// Moving, pressing and releasing each get a frame of their own, because input is polled once a
    /// frame and a change within a frame would go unseen.
    /// </summary>
    private void Tap(Vector2 at)
    {
        pointer.Position = at;
        RunFrames(1);
        pointer.Held = true;
        RunFrames(1);
        pointer.Held = false;
        RunFrames(1);
    }

    private void PressM()
    {
        pointer.Keys.Add(Key.M);
        RunFrames(2);
    }

    [Fact]
    public void M_mutes_and_unmutes_and_the_choice_is_stored_as_an_integer()
    {
        var hud = Hud();

        PressM();
        // Copies the values now, since the second press changes them all again.
        var muted = (Prefs.GetInt("soundMuted"), DeviceVolume, Icon(hud).Sprite, VolumeSlider(hud).Value);
        PressM();
        Prefs.Reload();

        Assert.Equal((1, 0f, MenuIcons.SpeakerMuted, 0f), muted);
        // Unmuting brings back the default volume of 80, heard as 0.8; while muted, the slider
        // showed 0.
        Assert.Equal((0, 0.8f, MenuIcons.Speaker, 80f), (Prefs.GetInt("soundMuted"), DeviceVolume, Icon(hud).Sprite, VolumeSlider(hud).Value));
    }

    [Fact]
    public void The_mute_button_toggles_and_the_slider_sets_the_volume_and_unmutes()
    {
        var hud = Hud();
        Tap(UiQuery.ScreenCenter(hud.Find("muteButton")!)!.Value);
        Assert.Equal((1, 0f), (Prefs.GetInt("soundMuted"), DeviceVolume));

        var track = UiQuery.ScreenRect(hud.Find("volumeSlider/track")!)!.Value;
        // A quarter along the track means a volume of about 25; the range below leaves two either
        // way.
        Tap(new Vector2(track.X + track.Width / 4, track.Center.Y));
        Prefs.Reload();

        Assert.Equal(0, Prefs.GetInt("soundMuted"));
        Assert.InRange(Prefs.GetInt("soundVolume"), 23, 27);
        Assert.Equal(Prefs.GetInt("soundVolume") / 100f, DeviceVolume);
        Assert.Same(MenuIcons.Speaker, Icon(hud).Sprite);
    }

    /// <summary>
    /// Mute wins over the volume: with 40 stored, both sound and slider are at 0. A stored 250 is
    /// limited to 100, heard as 1.
    /// </summary>
    [Theory]
    [InlineData(0, 40, 0.4f, 40f)]
    [InlineData(1, 40, 0f, 0f)]
    [InlineData(0, 250, 1f, 100f)]
    public void Stored_settings_apply_when_the_controls_come_up(int muted, int volume, float heard, float shown)
    {
        // Stored before Hud is called, since the controls take up the settings as they come up.
        Prefs.SetInt("soundMuted", muted);
        Prefs.SetInt("soundVolume", volume);

        var hud = Hud();

        Assert.Equal((heard, shown), (DeviceVolume, VolumeSlider(hud).Value));
    }
}
