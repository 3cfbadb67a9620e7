using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Ar;

/// <summary>
/// Steers the virtual camera from the engine's input: drag to orbit around the picture, wheel to
/// come closer or go back, arrows or WASD to pan, Q/E to roll, Page Up/Down to tilt, Space to go
/// back to the start. A held key repeats.
/// </summary>
public sealed class VirtualCameraControl : Component
{
    /// <summary>Seconds between the repeats of a held key.</summary>
    public const float RepeatInterval = 0.1f;

    private static readonly (Key Key, VirtualCameraKey Step)[] Keys =
    [
        (Key.Left, VirtualCameraKey.PanLeft), (Key.A, VirtualCameraKey.PanLeft),
        (Key.Right, VirtualCameraKey.PanRight), (Key.D, VirtualCameraKey.PanRight),
        (Key.Up, VirtualCameraKey.PanUp), (Key.W, VirtualCameraKey.PanUp),
        (Key.Down, VirtualCameraKey.PanDown), (Key.S, VirtualCameraKey.PanDown),
        (Key.Q, VirtualCameraKey.RollLeft), (Key.E, VirtualCameraKey.RollRight),
        (Key.PageUp, VirtualCameraKey.TiltMore), (Key.PageDown, VirtualCameraKey.TiltLess),
        (Key.Space, VirtualCameraKey.Reset),
    ];

    private readonly float[] heldFor = new float[Keys.Length];
    private Vector2 lastPointer;

    /// <summary>The camera to steer; null steers the scene's image tracker's camera when it is a virtual one.</summary>
    public VirtualCamera? Camera { get; set; }

    protected internal override void Update()
    {
        var camera = Camera ?? World.FindObjectOfType<ImageTracker>()?.Source as VirtualCamera;
        if (camera == null) return;
        var pointer = Input.Input.PointerPosition;
        if (Input.Input.PointerHeld && !Input.Input.PointerPressed && pointer != lastPointer)
            camera.Orbit(pointer.X - lastPointer.X, pointer.Y - lastPointer.Y);
        lastPointer = pointer;
        if (Input.Input.ScrollDelta.Y != 0) camera.Zoom(Input.Input.ScrollDelta.Y);
        for (var i = 0; i < Keys.Length; i++)
        {
            if (!Input.Input.GetKey(Keys[i].Key))
            {
                heldFor[i] = 0;
                continue;
            }
            // A step on the press, then one per interval while the key stays down.
            var before = heldFor[i];
            heldFor[i] += Time.UnscaledDeltaTime;
            if (Input.Input.GetKeyDown(Keys[i].Key) || MathF.Floor(heldFor[i] / RepeatInterval) > MathF.Floor(before / RepeatInterval))
                camera.Step(Keys[i].Step);
        }
    }
}
