using System.Numerics;
using Engine.Ar;
using Engine.Core;
using Engine.Drawing;
using Engine.Media;
using Engine.Rendering;
using Engine.Ui;
using TestSupport;

namespace Engine.Tests.Ar;

public class ArPainterTests : EngineTest
{
    // A 640 × 480 camera with a 500-pixel focal length, principal point in the middle, seen in a 1280 × 800 window:
    // twice enlarged, cropped by 80 pixels at the top and the bottom.
    private static readonly CameraIntrinsics Lens = new(500, 500, 319.5, 239.5, 640, 480);
    private readonly Texture clip = new(64, 48, name: "clip");
    private readonly DrawList drawn = new();

    public ArPainterTests() => Screen.SetSize(1280, 800);

    private static Vector2 Expected(Vector3 cameraPoint) =>
        new(2 * (500 * cameraPoint.X / cameraPoint.Z + 319.5f + 0.5f), 2 * (500 * cameraPoint.Y / cameraPoint.Z + 239.5f + 0.5f) - 80);

    private (ArCamera Camera, Node Marker, VideoSurface Surface) Scene(Vector3 markerPosition, float tiltDegrees)
    {
        var camera = World.CurrentScene.AddRoot(new Node("MainCamera")).AddComponent(new ArCamera { Intrinsics = Lens });
        var marker = World.CurrentScene.AddRoot(new Node("MarkerTarget"));
        marker.LocalPosition = markerPosition;
        // Facing the camera (picture y up is camera y down), leaning back by the tilt.
        marker.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (180 + tiltDegrees) * MathF.PI / 180);
        var video = new Node("videoPlayer", marker);
        var surface = video.AddComponent(new VideoSurface { Size = new Vector2(1, 0.75f) });
        surface.Material.MainTexture = clip;
        return (camera, marker, surface);
    }

    [Fact]
    public void ATiltedSurfaceIsDrawnAsAGridWhosePointsAreTheProjectionsOfThePlane()
    {
        var (camera, marker, surface) = Scene(new Vector3(0.1f, -0.05f, 1.5f), tiltDegrees: 50);

        camera.Paint(drawn);

        Assert.Equal(64, drawn.Quads.Count);
        Assert.All(drawn.Quads, q => Assert.Same(clip, q.Texture));
        var toCamera = marker.WorldMatrix;
        Vector2 Projected(float u, float v) =>
            Expected(Vector3.Transform(new Vector3((u - 0.5f) * surface.Size.X, (0.5f - v) * surface.Size.Y, 0), toCamera));
        foreach (var quad in drawn.Quads)
        {
            // Each cell shows its own part of the texture, and its corners are where that part of the plane projects.
            var (u0, v0, u1, v1) = (quad.UvTopLeft.X, quad.UvTopLeft.Y, quad.UvBottomRight.X, quad.UvBottomRight.Y);
            Assert.Equal(0.125f, u1 - u0, 5);
            Assert.Equal(0.125f, v1 - v0, 5);
            Assert.True(Vector2.Distance(Projected(u0, v0), quad.TopLeft) < 0.01f);
            Assert.True(Vector2.Distance(Projected(u1, v0), quad.TopRight) < 0.01f);
            Assert.True(Vector2.Distance(Projected(u1, v1), quad.BottomRight) < 0.01f);
            Assert.True(Vector2.Distance(Projected(u0, v1), quad.BottomLeft) < 0.01f);
        }
        Assert.Equal(64, drawn.Quads.Select(q => q.UvTopLeft).Distinct().Count());
        // Perspective, not an affine stretch of the outer corners: the picture's middle is where the plane's middle projects.
        var middle = drawn.Quads.Single(q => q.UvTopLeft == new Vector2(0.5f, 0.5f)).TopLeft;
        var cornerAverage = (Projected(0, 0) + Projected(1, 0) + Projected(1, 1) + Projected(0, 1)) / 4;
        Assert.True(Vector2.Distance(middle, Expected(marker.Position)) < 0.01f);
        Assert.True(Vector2.Distance(middle, cornerAverage) > 10, $"middle {middle}, average of the corners {cornerAverage}");
    }

    [Fact]
    public void NothingIsDrawnBehindTheCameraOrForHiddenOrBlankSurfaces()
    {
        // 0.3 ahead, leaning 80°: a point at height y of the 2 × 2 plane lies 0.3 − 0.985 y in front of the camera, so the
        // plane passes behind it above y ≈ 0.3 (v < 0.35); the five rows of cells from v = 0.375 on are wholly in front.
        var (camera, marker, surface) = Scene(new Vector3(0, 0, 0.3f), tiltDegrees: 80);
        surface.Size = new Vector2(2, 2);
        camera.Paint(drawn);
        Assert.Equal(40, drawn.Quads.Count);
        Assert.All(drawn.Quads, q => Assert.True(q.UvTopLeft.Y >= 0.375f, $"row at v = {q.UvTopLeft.Y} reaches behind the camera"));

        surface.Size = new Vector2(1, 0.75f);
        marker.LocalPosition = new Vector3(0, 0, -2);
        AssertDrawsNothing(camera);
        marker.LocalPosition = new Vector3(0, 0, 2);
        surface.Enabled = false;
        AssertDrawsNothing(camera);
        surface.Enabled = true;
        marker.SetActive(false);
        AssertDrawsNothing(camera);
        marker.SetActive(true);
        surface.Material.MainTexture = null;
        AssertDrawsNothing(camera);
    }

    private void AssertDrawsNothing(ArCamera camera)
    {
        drawn.Clear();
        camera.Paint(drawn);
        Assert.Empty(drawn.Quads);
    }

    [Fact]
    public void AnOutlineFollowsItsColliderOnThePlaneAndDrawsAfterTheSurfaceBelowIt()
    {
        var (camera, marker, _) = Scene(new Vector3(0, 0, 2), tiltDegrees: 0);
        var hotspot = new Node("hotspot", marker);
        hotspot.AddComponent(new Engine.Physics.PolygonCollider2D { Points = [new(0, 0), new(0.25f, 0), new(0.25f, 0.25f)] });
        var outline = hotspot.AddComponent(new WorldOutline { Width = 4 });

        camera.Paint(drawn);

        var lines = drawn.Quads.Skip(64).ToList();
        Assert.Equal(3, lines.Count);
        Assert.All(lines, q => Assert.Equal(outline.Color, q.Tint));
        // The first edge runs along the plane's x axis from its centre: 0.25 units at distance 2 is 62.5 frame pixels, doubled on screen.
        var centre = Expected(new Vector3(0, 0, 2));
        var edge = lines[0];
        Assert.Equal(centre.X - 2, edge.TopLeft.X, 3);
        Assert.Equal(centre.X + 125 + 2, edge.TopRight.X, 3);
        Assert.Equal(4, MathF.Abs(edge.TopLeft.Y - edge.BottomLeft.Y), 3);
        Assert.Equal(centre.Y, (edge.TopLeft.Y + edge.BottomLeft.Y) / 2, 3);
    }

    [Fact]
    public void TheWorldIsPaintedBeforeTheCanvasesInTheFrame()
    {
        var (camera, _, _) = Scene(new Vector3(0, 0, 2), tiltDegrees: 0);
        var canvas = World.CurrentScene.AddRoot(new Node("canvas"));
        canvas.AddComponent<Canvas>();
        var image = new Node("image", canvas);
        image.RectTransform.SizeDelta = new Vector2(100, 100);
        image.AddComponent(new RawImage { Texture = Texture.Blank });
        Assert.Equal(1, WorldPainters.Count);

        drawn.Clear();
        WorldPainters.Paint(drawn);
        new CanvasPainter().Append(drawn);

        Assert.Equal(65, drawn.Quads.Count);
        Assert.All(drawn.Quads.Take(64), q => Assert.Same(clip, q.Texture));
        Assert.Same(Texture.Blank, drawn.Quads[64].Texture);
        camera.Enabled = false;
        Assert.Equal(0, WorldPainters.Count);
    }

    public override void Dispose()
    {
        base.Dispose();
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
    }
}
