/*
 * Checks that mouse, wheel and key input moves the virtual camera through the VirtualCameraControl
 * component. A test sets the fake devices and runs frames; PollInput passes the device state to
 * the engine's input, and the component acts on its camera. The same moves are made directly on a
 * second camera, and the two poses must then be equal. Both cameras must start a test from the
 * same pose for that comparison to hold.
 */
using System.Numerics;
using Engine.Ar;
using Engine.Core;
using Engine.Input;
using TestSupport;

namespace Engine.Tests.Ar;

public class VirtualCameraControlTests : EngineTest
{
    private readonly Devices devices = new();
    private readonly VirtualCamera camera = new([]);
    /// <summary>
    /// Not attached to any component, so it moves only when a test calls Orbit, Zoom or Step on it.
    /// </summary>
    private readonly VirtualCamera reference = new([]);

    /// <summary>Mouse, wheel and keys as a test sets them for the next frame.</summary>
    private sealed class Devices : IInputSource
    {
        public Vector2 Pointer;
        public bool Held;
        public float Wheel;
        public readonly HashSet<Key> Keys = new();

        public void Read(InputFrame frame)
        {
            frame.Pointer = Pointer;
            frame.PointerHeld = Held;
            frame.TouchCount = Held ? 1 : 0;
            frame.Scroll = new Vector2(0, Wheel);
            // Emptied before it is refilled, so a key taken out of Keys counts as released in the
            // next frame.
            frame.KeysHeld.Clear();
            frame.KeysHeld.UnionWith(Keys);
            // A wheel turn lasts for one poll, while the pointer and keys stay as set until the
            // test changes them.
            Wheel = 0;
        }
    }

    public VirtualCameraControlTests()
    {
        // The input state is static and would otherwise carry over from an earlier test.
        Input.Input.Reset();
        World.CurrentScene.AddRoot(new Node("MainCamera")).AddComponent(new VirtualCameraControl { Camera = camera });
    }

    protected override void PollInput() => Input.Input.Poll(devices);

    [Fact]
    public void DraggingOrbitsByThePointersTravelAndTheWheelZooms()
    {
        // Tilted already, so that no step of the drag meets the tilt's limits.
        camera.Pose = reference.Pose = VirtualCameraPose.Default with { Tilt = 30 };
        devices.Pointer = new Vector2(400, 300);
        RunFrames(1);
        devices.Held = true;
        RunFrames(1);
        // Pressing the button without moving must leave the pose alone.
        Assert.Equal(reference.Pose, camera.Pose);

        devices.Pointer = new Vector2(430, 290);
        RunFrames(1);
        devices.Pointer = new Vector2(450, 310);
        RunFrames(1);
        devices.Held = false;
        // The pointer jumps in the same frame as the release, and this travel must not count.
        devices.Pointer = new Vector2(900, 100);
        RunFrames(1);
        // Only the travel while held counts: 400 to 450 across and 300 to 310 down, whatever the
        // detour through 290.
        reference.Orbit(50, 10);
        Assert.Equal(reference.Pose, camera.Pose);

        devices.Wheel = 2;
        // The second frame would zoom again if the wheel's turn were applied more than once.
        RunFrames(2);
        reference.Zoom(2);
        Assert.Equal(reference.Pose, camera.Pose);
    }

    public static TheoryData<Key, VirtualCameraKey> KeySteps => new()
    {
        { Key.Left, VirtualCameraKey.PanLeft }, { Key.A, VirtualCameraKey.PanLeft },
        { Key.Right, VirtualCameraKey.PanRight }, { Key.D, VirtualCameraKey.PanRight },
        { Key.Up, VirtualCameraKey.PanUp }, { Key.W, VirtualCameraKey.PanUp },
        { Key.Down, VirtualCameraKey.PanDown }, { Key.S, VirtualCameraKey.PanDown },
        { Key.Q, VirtualCameraKey.RollLeft }, { Key.E, VirtualCameraKey.RollRight },
        { Key.PageUp, VirtualCameraKey.TiltMore }, { Key.PageDown, VirtualCameraKey.TiltLess },
    };

    [Theory]
    [MemberData(nameof(KeySteps))]
    public void AKeyStepsOnItsPressAndRepeatsWhileHeld(Key key, VirtualCameraKey step)
    {
        // Somewhere off the start, so that every step (a tilt back, too) changes the pose.
        camera.Pose = reference.Pose = new VirtualCameraPose(0.2, -0.1, 2, 30, 40, 0);
        devices.Keys.Add(key);
        RunFrames(1);
        reference.Step(step);
        Assert.Equal(reference.Pose, camera.Pose);

        // Held for another 0.35 s (21 frames of 1/60 s): three more steps, at 0.1, 0.2 and 0.3 s.
        RunFrames(21);
        devices.Keys.Clear();
        // Ten frames last longer than the 0.1 s between repeats, so a key that went on stepping
        // after its release would show.
        RunFrames(10);
        for (var i = 0; i < 3; i++) reference.Step(step);
        Assert.Equal(reference.Pose, camera.Pose);
    }

    [Fact]
    public void SpaceBringsTheCameraBackToItsStart()
    {
        camera.Pose = new VirtualCameraPose(0.5, 0.5, 3, 60, 90, 45);
        devices.Keys.Add(Key.Space);
        RunFrames(1);

        Assert.Equal(VirtualCameraPose.Default, camera.Pose);
    }

    public override void Dispose()
    {
        base.Dispose();
        Input.Input.Reset();
        camera.Dispose();
        reference.Dispose();
    }
}
