using OpenCvSharp;

namespace Engine.Media;

/// <summary>
/// Reads one video file frame by frame into RGBA buffers (top row first). Not thread-safe: one
/// thread at a time, usually a <see cref="VideoStream"/> worker. H.264 and MPEG-4 in mp4 come
/// through the FFmpeg build inside the OpenCV runtime, so no system codec libraries are needed.
/// </summary>
public sealed class VideoDecoder : IDisposable
{
    /// <summary>Decoding threads per clip: several clips may play at once, and more threads gain little.</summary>
    public const int DefaultDecodeThreads = 4;

    /// <summary>Used when the container states no usable rate.</summary>
    public const double FallbackFrameRate = 30;

    private const int ThreadsProperty = 70; // CAP_PROP_N_THREADS, missing from OpenCvSharp's enum

    private readonly VideoCapture capture;
    private readonly Mat decoded = new();

    private VideoDecoder(VideoCapture capture)
    {
        this.capture = capture;
        Width = capture.FrameWidth;
        Height = capture.FrameHeight;
        var rate = capture.Fps;
        FrameRate = double.IsFinite(rate) && rate is > 0 and < 1000 ? rate : FallbackFrameRate;
        FrameCount = Math.Max(0, capture.FrameCount);
    }

    public int Width { get; }

    public int Height { get; }

    public double FrameRate { get; }

    /// <summary>The container's frame count; 0 when it does not say. Some containers only estimate it.</summary>
    public int FrameCount { get; }

    public TimeSpan Duration => TimeSpan.FromSeconds(FrameCount / FrameRate);

    /// <summary>Size of one RGBA frame in bytes.</summary>
    public int FrameBytes => Width * Height * 4;

    /// <summary>Opens <paramref name="path"/>, positioned at frame 0.</summary>
    /// <exception cref="FileNotFoundException">No file at the path.</exception>
    /// <exception cref="InvalidDataException">The file holds no video stream that can be decoded.</exception>
    public static VideoDecoder Open(string path, int decodeThreads = DefaultDecodeThreads)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"No video file at '{path}'.", path);
        // FFmpeg only: the other back-ends would take a still picture for a one-frame video.
        var capture = new VideoCapture(path, VideoCaptureAPIs.FFMPEG, [ThreadsProperty, decodeThreads]);
        if (!capture.IsOpened() || capture.FrameWidth <= 0 || capture.FrameHeight <= 0)
        {
            capture.Dispose();
            throw new InvalidDataException($"'{path}' holds no video that can be decoded.");
        }
        return new VideoDecoder(capture);
    }

    /// <summary>
    /// Decodes the next frame into <paramref name="rgba"/> (<see cref="FrameBytes"/> long).
    /// False at the end of the clip, or when a frame of another size or kind ends the usable stream.
    /// </summary>
    public bool Read(Span<byte> rgba)
    {
        if (!capture.Read(decoded) || decoded.Empty()) return false;
        if (decoded.Cols != Width || decoded.Rows != Height || decoded.Type() != MatType.CV_8UC3) return false;
        var rowBytes = Width * 3;
        var step = (int)decoded.Step();
        unsafe
        {
            var data = decoded.DataPointer;
            if (step == rowBytes)
            {
                BgrToRgba.Convert(new ReadOnlySpan<byte>(data, rowBytes * Height), rgba);
                return true;
            }
            for (var y = 0; y < Height; y++)
                BgrToRgba.Convert(new ReadOnlySpan<byte>(data + (long)y * step, rowBytes), rgba.Slice(y * Width * 4, Width * 4));
        }
        return true;
    }

    /// <summary>Moves so that the next <see cref="Read"/> gives frame <paramref name="frame"/>.</summary>
    public bool Seek(int frame) => capture.Set(VideoCaptureProperties.PosFrames, frame);

    public void Dispose()
    {
        decoded.Dispose();
        capture.Dispose();
    }
}
