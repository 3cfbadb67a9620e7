using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Media;
using Engine.Physics;
using Engine.Ui;

namespace Engine.Ar;

/// <summary>
/// The main camera of an AR view. The world is the camera's own space: x right, y down, z forward
/// (the view direction), as the tracker reports poses, so the camera node stays at the origin
/// unturned and each tracked picture's node is placed by its own pose: several pictures need no
/// common reference. While enabled it draws, below the UI, the newest camera
/// picture filling the window and then the world's video surfaces and world graphics, projected
/// through the camera's intrinsics so they lie on the picture they belong to.
/// </summary>
public sealed class ArCamera : Component, IWorldPainter
{
    private CameraIntrinsics intrinsics = CameraIntrinsics.FromFieldOfView(640, 480);
    private ImageTracker? tracker;
    private int searchedFrame = -1;

    /// <summary>The enabled AR camera (the last one enabled), or null.</summary>
    public static ArCamera? Main
    {
        get => EngineContext.Current.Get<Shown>().Camera;
        private set => EngineContext.Current.Get<Shown>().Camera = value;
    }

    /// <summary>Where the picture and the lens come from; null takes the scene's image tracker.</summary>
    public ImageTracker? Tracker
    {
        get
        {
            if (tracker is { IsDestroyed: true }) tracker = null;
            // Looked for at most once a frame while the scene has none.
            if (tracker != null || searchedFrame == Time.FrameCount) return tracker;
            searchedFrame = Time.FrameCount;
            return tracker = World.FindObjectOfType<ImageTracker>();
        }
        set => tracker = value;
    }

    /// <summary>The lens of the tracker's camera, for the picture as it is drawn; without a camera this value.</summary>
    public CameraIntrinsics Intrinsics
    {
        get
        {
            if (Tracker?.Source is not { } source) return intrinsics;
            var lens = source.Intrinsics;
            return Background is { } picture && (picture.Width != lens.Width || picture.Height != lens.Height)
                ? lens.ScaledTo(picture.Width, picture.Height)
                : lens;
        }
        set => intrinsics = value;
    }

    /// <summary>The camera picture drawn behind everything; null draws none.</summary>
    public Texture? Background => Tracker?.CameraTexture;

    /// <summary>How the picture and the world land in the window right now.</summary>
    public ArView View => new(Intrinsics, Screen.Width, Screen.Height);

    public Vector3 Position => Node.Position;

    public Vector3 Forward => Node.Forward;

    /// <summary>Maps world points into camera space (row-vector convention).</summary>
    public Matrix4x4 WorldToCamera => Matrix4x4.Invert(Node.WorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>The screen point of a world point; false when it is behind the camera.</summary>
    public bool WorldToScreen(Vector3 world, out Vector2 screen) => View.Project(Vector3.Transform(world, WorldToCamera), out screen);

    /// <summary>The world ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var toWorld = Node.WorldMatrix;
        return new Ray(Vector3.Transform(Vector3.Zero, toWorld), Vector3.TransformNormal(View.DirectionThrough(screen), toWorld));
    }

    /// <summary>The line of sight through the centre of the view: what the user aims with.</summary>
    public Ray CenterRay => ScreenPointToRay(View.ScreenCenter);

    public void Paint(DrawList list) => ArPainter.Paint(list, this);

    protected internal override void OnEnable()
    {
        Main = this;
        WorldPainters.Add(this);
    }

    // A live camera has a new picture to show on nearly every frame.
    protected internal override void Update() => FrameDemand.Request();

    protected internal override void OnDisable()
    {
        WorldPainters.Remove(this);
        if (Main == this) Main = null;
    }

    /// <summary>The engine's camera on show.</summary>
    private sealed class Shown
    {
        public ArCamera? Camera;
    }
}
