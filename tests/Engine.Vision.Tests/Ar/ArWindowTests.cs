/*
 * Draws a steeply tilted plane with a texture of coloured blocks into a real window and checks the
 * captured pixels against the projection maths. BlockTexture paints a 4 by 4 grid whose colours
 * come from BlockColor; the test then projects each block's centre through the camera with
 * WorldToScreen and expects that same colour at the pixel it lands on. Rendering and projection
 * thus have to agree across the whole surface. Screen size is shared static state, set at the
 * start of the test and put back in Dispose.
 */
using System.Numerics;
using Engine.Ar;
using Engine.Core;
using Engine.Drawing;
using Engine.Media;
using Engine.Rendering;
using Engine.Tests.Rendering;
using Engine.Ui;
using TestSupport;

namespace Engine.Tests.Ar;

/// <remarks>An engine test with the one window to itself: the window comes with the class, not the window collection.</remarks>
public class ArWindowTests(WindowFixture window) : EngineTest, IClassFixture<WindowFixture>
{
    private const int Blocks = 4;
    private const int BlockPixels = 16;

    /// <summary>
    /// Red grows with the column and green with the row, so all blocks differ and a mirrored or
    /// swapped texture would fail. Block (3, 1) gives (220, 100, 128).
    /// </summary>
    private static (int R, int G, int B) BlockColor(int column, int row) => (40 + 60 * column, 40 + 60 * row, 128);

    private static Texture BlockTexture()
    {
        var size = Blocks * BlockPixels;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var (r, g, b) = BlockColor(x / BlockPixels, y / BlockPixels);
            var i = (y * size + x) * 4;
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)r, (byte)g, (byte)b, 255);
        }
        return new Texture(size, size, pixels, "blocks") { Smooth = false };
    }

    [Fact]
    public void ASteeplyTiltedSurfaceShowsEveryPartOfItsTextureWhereThatPartOfThePlaneProjects()
    {
        // Must match the window, because the projected screen points are used directly as pixel
        // positions in the captured frame.
        Screen.SetSize(WindowFixture.Width, WindowFixture.Height);
        var camera = World.CurrentScene.AddRoot(new Node("MainCamera"))
            .AddComponent(new ArCamera { Intrinsics = CameraIntrinsics.FromFieldOfView(WindowFixture.Width, WindowFixture.Height) });
        var marker = World.CurrentScene.AddRoot(new Node("MarkerTarget"));
        marker.LocalPosition = new Vector3(0, 0.05f, 1.1f);
        // The right-hand factor acts first: the plane turns 240 degrees about X, a half turn plus
        // a tilt of 60, and then rolls 0.35 radians about Z.
        marker.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, (180 + 60) * MathF.PI / 180);
        var surface = new Node("videoPlayer", marker).AddComponent(new VideoSurface());
        surface.Material.MainTexture = BlockTexture();
        var list = new DrawList();
        WorldPainters.Paint(list);

        var frame = Frame.DrawAndCapture(window, list, Color.Black);

        for (var row = 0; row < Blocks; row++)
        for (var column = 0; column < Blocks; column++)
        {
            // Centre of the block on a plane one unit wide and centred on its origin. Rows count
            // downwards while local Y points up, so block (0, 0) sits at (-0.375, 0.375).
            var local = new Vector3((column + 0.5f) / Blocks - 0.5f, 0.5f - (row + 0.5f) / Blocks, 0);
            Assert.True(camera.WorldToScreen(Vector3.Transform(local, marker.WorldMatrix), out var screen));
            Frame.AssertPixel(frame, (int)screen.X, (int)screen.Y, BlockColor(column, row));
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
    }
}
