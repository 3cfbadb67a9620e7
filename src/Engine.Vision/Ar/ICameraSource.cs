namespace Engine.Ar;

/// <summary>Something that delivers camera pictures: a webcam, a recording, or the virtual camera.</summary>
public interface ICameraSource : IDisposable
{
    /// <summary>A short text for logs ("webcam:0", "file:…", "virtual").</summary>
    string Description { get; }

    int Width { get; }

    int Height { get; }

    CameraIntrinsics Intrinsics { get; }

    /// <summary>
    /// The newest frame, waiting for it when none is ready; null when the source has ended
    /// (a recording without looping, a camera that went away). The caller disposes the frame.
    /// </summary>
    CameraFrame? ReadFrame();
}
