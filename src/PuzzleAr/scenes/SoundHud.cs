using System.Numerics;
using Engine.Core;
using Engine.Ui;
using PuzzleAr.Shell;

namespace PuzzleAr.Scenes;

/// <summary>
/// The scan scenes' sound controls: on a white pill, a round mute button (a loudspeaker, crossed out
/// when muted) and a volume slider. <see cref="SoundControls"/> on the pill keeps both in the stored
/// settings and gives the M key. It sits at the right end of <c>parent</c>.
/// </summary>
public static class SoundHud
{
    public const float SliderWidth = 150;
    private const float Padding = Theme.SpaceXS;
    private const float InnerGap = Theme.SpaceM;

    public static SoundControls Build(Node parent)
    {
        var size = new Vector2(Theme.IconButtonSize + InnerGap + SliderWidth + 3 * InnerGap, Theme.IconButtonSize + 2 * Padding);
        // Centred on the corner's height, so that it lines up with a 48 px button beside it.
        var pill = UiFactory.Place(parent, "soundControls", Anchor.CentreRight, size: size);
        UiFactory.Panel(pill, Theme.Surface, size.Y / 2, shadow: true);
        var controls = pill.AddComponent(new SoundControls());

        var mute = UiFactory.Place(pill, "muteButton", Anchor.CentreLeft, size: new Vector2(Theme.IconButtonSize), offset: new Vector2(Padding, 0));
        var round = UiFactory.Panel(mute, Theme.Paper, Theme.IconButtonSize / 2);
        var icon = UiFactory.Fill(mute, "icon", 6).AddComponent(new Image { RaycastTarget = false });
        mute.AddComponent(new Button { TargetGraphic = round }).OnClick.AddListener(controls.ToggleMute);

        var slider = VolumeSlider(pill);
        slider.OnValueChanged.AddListener(value => controls.SetVolume((int)value));

        void Show()
        {
            icon.Sprite = SoundControls.Muted ? MenuIcons.SpeakerMuted : MenuIcons.Speaker;
            icon.Color = SoundControls.Muted ? Theme.InkSecondary : Theme.Secondary;
            slider.SetValueWithoutNotify(SoundControls.Muted ? 0 : SoundControls.Volume);
        }
        controls.Changed += Show;
        Show();
        return controls;
    }

    /// <summary>A track with a teal fill up to the volume and a teal-ringed knob at its end; 0 to 100 in whole steps.</summary>
    private static Slider VolumeSlider(Node pill)
    {
        var node = UiFactory.Place(pill, "volumeSlider", Anchor.CentreLeft, size: new Vector2(SliderWidth, Theme.IconButtonSize),
            offset: new Vector2(Padding + Theme.IconButtonSize + InnerGap, 0));
        // The whole height takes the pointer, so the thin track is easy to hit with a finger.
        node.AddComponent(new Image { Color = Theme.Surface with { A = 0 } });
        var track = UiFactory.Place(node, "track", Anchor.Centre, stretch: Axes.X, size: new Vector2(0, 8));
        UiFactory.Panel(track, Theme.Track, 4).RaycastTarget = false;
        var fill = UiFactory.Place(track, "fill", Anchor.CentreLeft, stretch: Axes.Y);
        UiFactory.Panel(fill, Theme.Secondary, 4).RaycastTarget = false;
        var knob = UiFactory.Place(fill, "knob", Anchor.CentreRight, Anchor.Centre, size: new Vector2(24));
        UiFactory.Panel(knob, Theme.Secondary, 12, shadow: true).RaycastTarget = false;
        UiFactory.Panel(UiFactory.Fill(knob, "centre", 5), Theme.Surface, 7).RaycastTarget = false;
        return node.AddComponent(new Slider { FillRect = fill.RectTransform, MinValue = 0, MaxValue = 100, WholeNumbers = true });
    }
}
