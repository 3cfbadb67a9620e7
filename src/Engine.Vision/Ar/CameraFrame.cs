using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// One camera picture (BGR, 8 bits) with its place in the stream. The frame owns the image; the
/// consumer disposes it.
/// </summary>
public sealed class CameraFrame(Mat image, long index, double timestamp) : IDisposable
{
    public Mat Image { get; } = image;

    /// <summary>Frames delivered by the source before this one.</summary>
    public long Index { get; } = index;

    /// <summary>Seconds since the source started (file sources: position in the clip).</summary>
    public double Timestamp { get; } = timestamp;

    public int Width => Image.Width;

    public int Height => Image.Height;

    public void Dispose() => Image.Dispose();
}
