/*
 * Follows the player's target texture from its creation or assignment to its release. StartPlaying
 * returns with picture 0 in the texture, and the tests count pictures and versions from there.
 * Where exact picture numbers matter, the clock step is set before playback, because the ratio of
 * step to clip rate decides how many frames a picture stays.
 */
using Engine.Core;
using Engine.Media;

namespace Engine.Tests.Media;

/// <summary>The texture the player draws into: made, reused, resized, released.</summary>
public class VideoTextureTests : VideoTest
{
    [Fact]
    public void WithoutATextureThePlayerMakesOneOfTheClipsSize()
    {
        var player = NewPlayer(TestClips.Make(Codec.H264, 10, width: 96, height: 64));

        StartPlaying(player);

        Assert.Equal((96, 64), (player.TargetTexture!.Width, player.TargetTexture.Height));
        Assert.Equal((96, 64), (player.Width, player.Height));
        Assert.Equal(30, player.FrameRate, precision: 3);
        Assert.Equal(10, player.FrameCount);
    }

    [Fact]
    public void AGivenTextureIsKeptAndTakesTheClipsSize()
    {
        var texture = new Texture(8, 8, name: "surface");
        var player = NewPlayer(TestClips.Make(Codec.Mpeg4, 10));
        player.TargetTexture = texture;

        StartPlaying(player);

        Assert.Same(texture, player.TargetTexture);
        // The 8 by 8 texture is resized in place to the clip's 64 by 48, so whoever already holds
        // it sees the video.
        Assert.Equal((64, 48), (texture.Width, texture.Height));
        Assert.Equal(0, Shown(player));
    }

    [Fact]
    public void ATextureSwappedInWhilePlayingIsSizedAndFilledFromTheNextFrame()
    {
        // One step lasts as long as one picture of the 30 fps clip, so each frame brings the next:
        // 0 at the start, 2 after two frames, and 3 in the swapped texture.
        Clock.Step = 1f / 30;
        var player = NewPlayer(TestClips.Make(Codec.H264, 30));
        StartPlaying(player);
        RunSettledFrames(2);

        var swapped = new Texture(4, 4, name: "swapped");
        player.TargetTexture = swapped;
        RunSettledFrame();

        Assert.Equal((64, 48), (swapped.Width, swapped.Height));
        Assert.Equal(3, Shown(player));
    }

    [Fact]
    public void EveryNewFrameMarksTheTextureChanged()
    {
        Clock.Step = 1f / 60;
        var player = NewPlayer(TestClips.Make(Codec.H264, 30));
        StartPlaying(player);
        // The version that belongs to picture 0, so the list below does not depend on how often
        // the texture changed before.
        var start = player.TargetTexture!.Version;
        var versions = new List<int>();

        for (var i = 0; i < 6; i++)
        {
            RunSettledFrame();
            versions.Add(player.TargetTexture!.Version);
        }

        // 30 frames a second at 60 UI frames: a new picture every other frame, and only then.
        Assert.Equal([start, start + 1, start + 1, start + 2, start + 2, start + 3], versions);
    }

    [Fact]
    public void ReleasingTheTextureClearsItsPictureAndFreesTheGpuCopy()
    {
        var player = NewPlayer(TestClips.Make(Codec.H264, 30));
        StartPlaying(player);
        player.Stop();
        var texture = player.TargetTexture!;
        // Empties the shared queue of releases, so the entry taken below must come from this call.
        while (TextureReleases.TryTake(out _)) { }

        player.ReleaseTargetTexture();

        Assert.All(texture.Pixels, b => Assert.Equal(0, b));
        Assert.True(texture.IsReleased);
        Assert.True(TextureReleases.TryTake(out var released));
        Assert.Same(texture, released);
    }
}
