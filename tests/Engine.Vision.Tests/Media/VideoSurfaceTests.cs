/*
 * Covers the quad that shows a video: its corner positions and the texture its material takes from
 * a player. The player is found on the surface's own node or given through Player. Both texture
 * tests compare instances, because the surface must share the player's texture and not hold a
 * copy.
 */
using System.Numerics;
using Engine.Core;
using Engine.Media;

namespace Engine.Tests.Media;

public class VideoSurfaceTests : VideoTest
{
    [Fact]
    public void TheQuadIsCentredInTheLocalPlaneWithTheGivenSize()
    {
        var surface = new VideoSurface { Size = new Vector2(1.6f, 0.9f) };

        // Half the size on either side of the origin, with y pointing up: 1.6 / 2 = 0.8 and 0.9 /
        // 2 = 0.45.
        Assert.Equal(new Vector3(-0.8f, 0.45f, 0), surface.TopLeft);
        Assert.Equal(new Vector3(0.8f, 0.45f, 0), surface.TopRight);
        Assert.Equal(new Vector3(0.8f, -0.45f, 0), surface.BottomRight);
        Assert.Equal(new Vector3(-0.8f, -0.45f, 0), surface.BottomLeft);
    }

    [Fact]
    public void TheMaterialShowsThePlayersTextureOnTheSameNode()
    {
        var player = NewPlayer(TestClips.Make(Codec.H264, 10));
        var surface = player.Node.AddComponent<VideoSurface>();
        Assert.Null(surface.Material.MainTexture);

        player.Play();
        Assert.True(RunUntil(() => player.IsPlaying));

        Assert.Same(player.TargetTexture, surface.Material.MainTexture);
    }

    [Fact]
    public void ASurfaceCanShowAPlayerOnAnotherNode()
    {
        var player = NewPlayer(TestClips.Make(Codec.Mpeg4, 10));
        var given = new Texture(64, 48, name: "given");
        player.TargetTexture = given;
        var quad = World.CurrentScene.AddRoot(new Node("quad"));

        var surface = quad.AddComponent(new VideoSurface { Player = player });
        // The player was never started, so one frame is enough for the surface to pick up a
        // texture that was set by hand.
        RunSettledFrame();

        Assert.Same(given, surface.Material.MainTexture);
    }
}
