using System.Numerics;

namespace Engine.Ar;

/// <summary>
/// How a camera picture lands in the window and how camera-space points land on it: the frame is
/// scaled to fill the screen (cropping the longer side), centred, and points project through the
/// intrinsics, lens distortion included, so they land where the camera picture shows them. Camera space: x right, y down, z forward. Frame pixels count from pixel
/// centres (the intrinsics' convention); screen pixels from the window's top-left edge.
/// </summary>
public readonly struct ArView
{
    /// <summary>Points closer than this (camera-space z) are not projected.</summary>
    public const float NearPlane = 1e-3f;

    public ArView(CameraIntrinsics intrinsics, int screenWidth, int screenHeight)
    {
        Intrinsics = intrinsics;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Scale = MathF.Max((float)screenWidth / intrinsics.Width, (float)screenHeight / intrinsics.Height);
        Offset = new Vector2((screenWidth - intrinsics.Width * Scale) / 2, (screenHeight - intrinsics.Height * Scale) / 2);
    }

    public CameraIntrinsics Intrinsics { get; }

    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    /// <summary>Screen pixels per frame pixel.</summary>
    public float Scale { get; }

    /// <summary>Where the frame's top-left edge lands on screen (negative on the cropped side).</summary>
    public Vector2 Offset { get; }

    public Vector2 ScreenCenter => new(ScreenWidth / 2f, ScreenHeight / 2f);

    /// <summary>The frame's outer edges on screen: top-left and bottom-right.</summary>
    public (Vector2 TopLeft, Vector2 BottomRight) FrameOnScreen =>
        (Offset, Offset + new Vector2(Intrinsics.Width, Intrinsics.Height) * Scale);

    public Vector2 FrameToScreen(Vector2 framePixel) => Offset + (framePixel + new Vector2(0.5f)) * Scale;

    public Vector2 ScreenToFrame(Vector2 screen) => (screen - Offset) / Scale - new Vector2(0.5f);

    /// <summary>The frame pixel a camera-space point projects to; false behind (or at) the camera.</summary>
    public bool ProjectToFrame(Vector3 cameraPoint, out Vector2 framePixel)
    {
        if (cameraPoint.Z < NearPlane)
        {
            framePixel = default;
            return false;
        }
        var k = Intrinsics;
        framePixel = k.Distort(new Vector2((float)(k.Fx * cameraPoint.X / cameraPoint.Z + k.Cx), (float)(k.Fy * cameraPoint.Y / cameraPoint.Z + k.Cy)));
        return true;
    }

    /// <summary>The screen point a camera-space point projects to; false behind (or at) the camera.</summary>
    public bool Project(Vector3 cameraPoint, out Vector2 screen)
    {
        var inFront = ProjectToFrame(cameraPoint, out var pixel);
        screen = inFront ? FrameToScreen(pixel) : default;
        return inFront;
    }

    /// <summary>The camera-space direction (unit length) of the line of sight through a screen point.</summary>
    public Vector3 DirectionThrough(Vector2 screen)
    {
        var k = Intrinsics;
        var pixel = k.Undistort(ScreenToFrame(screen));
        return Vector3.Normalize(new Vector3((float)((pixel.X - k.Cx) / k.Fx), (float)((pixel.Y - k.Cy) / k.Fy), 1));
    }
}
