/*
 * Times two per-frame jobs of an AR view on one fixed scene held in the global World. Setup hangs
 * a video surface and ten outlined hot-spots under a turned marker node in front of the camera;
 * PaintWorld then projects them into a draw list, and CentreRaycast queries their colliders along
 * the camera's centre ray. Setup has to come first, since both read that shared scene.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Ar;
using Engine.Core;
using Engine.Drawing;
using Engine.Media;
using Engine.Physics;
using Engine.Rendering;
using Engine.Ui;

namespace Bench;

/// <summary>
/// The world part of an AR frame without a GPU: a tilted picture with a video surface and ten hot-spots
/// with outlines, projected through the camera; and the centre-of-view ray cast against the hot-spots.
/// </summary>
[MemoryDiagnoser]
public class ArViewBenchmark
{
    private readonly DrawList list = new();
    private ArCamera camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        World.Reset();
        Screen.SetSize(1280, 800);
        camera = World.CurrentScene.AddRoot(new Node("MainCamera")).AddComponent(new ArCamera { Intrinsics = CameraIntrinsics.FromFieldOfView(640, 480) });
        var marker = World.CurrentScene.AddRoot(new Node("MarkerTarget"));
        marker.LocalPosition = new Vector3(0.05f, 0, 1.3f);
        marker.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 220 * MathF.PI / 180);
        var video = new Node("videoPlayer", marker);
        video.AddComponent(new VideoSurface { Size = new Vector2(1, 0.75f) }).Material.MainTexture = new Texture(640, 360);
        for (var i = 0; i < 10; i++)
        {
            // Columns lie 0.09 apart while the height cycles through 0, 0.1 and 0.2: hot-spot 4
            // sits at (-0.04, 0.1).
            var hotspot = new Node("hotspot" + i, marker) { LocalPosition = new Vector3(-0.4f + i * 0.09f, 0.1f * (i % 3), 0) };
            // The point at (0, 0.01) notches the top edge, which makes the polygon concave.
            hotspot.AddComponent(new PolygonCollider2D { Points = [new(-0.04f, -0.04f), new(0.04f, -0.04f), new(0.04f, 0.04f), new(0, 0.01f), new(-0.04f, 0.04f)] });
            hotspot.AddComponent<WorldOutline>();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    [Benchmark]
    public int PaintWorld()
    {
        // The list outlives the call, so without clearing, quads would pile up from one call to
        // the next.
        list.Clear();
        WorldPainters.Paint(list);
        return list.Quads.Count;
    }

    [Benchmark]
    public Collider? CentreRaycast() => Physics2D.Raycast(camera.CenterRay).Collider;
}
