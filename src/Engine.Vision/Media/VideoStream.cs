using Engine.Core;

namespace Engine.Media;

/// <summary>
/// Decodes one clip on a worker thread into a fixed pool of frames. The UI thread takes ready
/// frames in order and hands each back, so memory stays bounded whatever either side's speed.
/// The open result (after the first frame has decoded) comes to the UI thread through <see cref="MainThread.Post"/>.
/// </summary>
internal sealed class VideoStream : IDisposable
{
    /// <summary>Frames in flight: enough for a UI a few times slower than the clip to still skip cleanly.</summary>
    public const int PoolSize = 4;

    private readonly object gate = new();
    private readonly Queue<VideoFrame> free = new(PoolSize);
    private readonly Queue<VideoFrame> ready = new(PoolSize);
    private readonly Thread worker;
    private readonly string path;
    private readonly Action<VideoStream> opened;
    private readonly Action<VideoStream, string> failed;
    private int requestedGeneration;
    private int seekTarget;
    private bool stopping;
    private bool idle;
    private bool exited;
    private volatile bool looping;
    private volatile bool answered;
    private volatile string? failure;

    /// <summary>Starts opening <paramref name="path"/> at once; one of the callbacks runs later on the UI thread.</summary>
    public VideoStream(string path, int startFrame, bool looping, Action<VideoStream> opened, Action<VideoStream, string> failed)
    {
        this.path = path;
        seekTarget = startFrame;
        this.looping = looping;
        this.opened = opened;
        this.failed = failed;
        worker = new Thread(Run) { IsBackground = true, Name = "video " + Path.GetFileName(path) };
        worker.Start();
    }

    /// <summary>Known once opened.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    public double FrameRate { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>Whether the worker goes on from frame 0 when it reaches the end of the clip.</summary>
    public bool Looping
    {
        get => looping;
        set => looping = value;
    }

    /// <summary>The worker waits for the UI thread (pool full or clip ended) or has exited.</summary>
    public bool IsSettled
    {
        get { lock (gate) return idle || exited; }
    }

    /// <summary>Whether the open result (opened, or failed with <see cref="Failure"/>) has been posted.</summary>
    public bool Answered => answered;

    public string? Failure => failure;

    /// <summary>Blocks until the open result has been posted.</summary>
    public bool WaitForAnswer(TimeSpan timeout) => SpinWait.SpinUntil(() => answered, timeout);

    /// <summary>Blocks until a frame of the latest seek is ready or the worker has nothing more to give.</summary>
    public void WaitForFrame(TimeSpan timeout) => SpinWait.SpinUntil(() => Peek() != null || IsSettled, timeout);

    /// <summary>The oldest ready frame of the latest seek, or null.</summary>
    public VideoFrame? Peek()
    {
        lock (gate)
        {
            while (ready.Count > 0 && ready.Peek().Generation != requestedGeneration) Recycle(ready.Dequeue());
            return ready.Count > 0 ? ready.Peek() : null;
        }
    }

    /// <summary>Removes the frame <see cref="Peek"/> gave; the caller hands it back with <see cref="Recycle"/>.</summary>
    public VideoFrame Take()
    {
        lock (gate) return ready.Dequeue();
    }

    public void Recycle(VideoFrame frame)
    {
        lock (gate)
        {
            free.Enqueue(frame);
            Wake();
        }
    }

    /// <summary>Drops what is decoded; the next frames start at <paramref name="frame"/>.</summary>
    public void Seek(int frame)
    {
        lock (gate)
        {
            requestedGeneration++;
            seekTarget = frame;
            while (ready.Count > 0) free.Enqueue(ready.Dequeue());
            Wake();
        }
    }

    /// <summary>Tells the worker to end; it closes the file itself, so the UI thread never waits for a decode.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Wake();
        }
    }

    /// <summary>For tests and shutdown checks: waits for the worker thread to end.</summary>
    public bool WaitForExit(TimeSpan timeout) => worker.Join(timeout);

    private void Wake()
    {
        idle = false;
        Monitor.Pulse(gate);
    }

    private void Run()
    {
        try
        {
            VideoDecoder decoder;
            try { decoder = VideoDecoder.Open(path); }
            catch (Exception e) when (e is IOException or InvalidDataException or OpenCvSharp.OpenCvSharpException)
            {
                Fail(e.Message);
                return;
            }
            using (decoder)
            {
                Width = decoder.Width;
                Height = decoder.Height;
                FrameRate = decoder.FrameRate;
                FrameCount = decoder.FrameCount;
                lock (gate)
                    for (var i = 0; i < PoolSize; i++) free.Enqueue(new VideoFrame(decoder.FrameBytes));
                Decode(decoder);
            }
        }
        catch (Exception e)
        {
            // Unexpected, but the player must still learn that nothing more will come.
            Log.Exception(e, $"Video worker for '{path}' failed");
            Fail(e.Message);
        }
        finally
        {
            lock (gate) exited = true;
        }
    }

    private void Decode(VideoDecoder decoder)
    {
        var generation = -1;
        var next = 0; // the frame the decoder gives next
        var seekTo = -1;
        var ended = false;
        var announced = false;
        while (true)
        {
            VideoFrame frame;
            lock (gate)
            {
                while (true)
                {
                    if (stopping) return;
                    if (requestedGeneration != generation)
                    {
                        generation = requestedGeneration;
                        seekTo = seekTarget;
                        ended = false;
                    }
                    if (!ended && free.Count > 0) break;
                    idle = true;
                    Monitor.Wait(gate);
                }
                frame = free.Dequeue();
            }
            if (seekTo >= 0)
            {
                if (seekTo != next && !decoder.Seek(seekTo)) Log.Error($"Video '{path}': seeking to frame {seekTo} failed.");
                next = seekTo;
                seekTo = -1;
            }
            frame.Generation = generation;
            frame.Index = next;
            frame.IsEnd = !ReadNext(decoder, frame);
            frame.Wraps = false;
            if (!announced)
            {
                // The clip counts as open only once a frame has come out of it.
                announced = true;
                if (frame.IsEnd)
                {
                    Fail($"'{path}' has no frame that can be decoded.");
                    return;
                }
                Answer(() => opened(this));
            }
            if (!frame.IsEnd) next++;
            else if (looping)
            {
                frame.Wraps = true;
                seekTo = 0;
            }
            else ended = true;
            lock (gate)
            {
                if (generation == requestedGeneration) ready.Enqueue(frame);
                else free.Enqueue(frame);
            }
        }
    }

    private void Answer(Action result)
    {
        MainThread.Post(result);
        answered = true;
    }

    private void Fail(string reason)
    {
        failure = reason;
        Answer(() => failed(this, reason));
    }

    private bool ReadNext(VideoDecoder decoder, VideoFrame frame)
    {
        try { return decoder.Read(frame.Pixels); }
        catch (OpenCvSharp.OpenCvSharpException e)
        {
            // A damaged stream ends the clip where it breaks rather than stopping the player silently.
            Log.Error($"Video '{path}': decoding stopped at frame {frame.Index}: {e.Message}");
            return false;
        }
    }
}
