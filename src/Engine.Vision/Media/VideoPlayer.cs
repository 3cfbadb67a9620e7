using Engine.Core;

namespace Engine.Media;

/// <summary>
/// Plays a video file into <see cref="TargetTexture"/>. Decoding runs on a worker thread; frames
/// are shown at the clip's own rate in real (unscaled) time, so a paused or slowed game does not
/// slow its videos. A UI slower than the clip skips frames; a decoder slower than the clip slows
/// the clip down rather than letting the picture freeze and then jump. Nothing is ever shown
/// before its time. In <see cref="Time.Lockstep"/> runs the player waits for its worker instead:
/// the clip opens inside <see cref="Play"/> and every frame shows at its own time, so a scripted
/// run plays the same frames on every machine. All members are for the UI thread.
/// </summary>
public sealed class VideoPlayer : Component, IDumpState
{
    // Keeps a frame due at exactly its time from rounding down to the one before.
    private const double DueSlack = 1e-6;
    private static readonly TimeSpan LockstepPatience = TimeSpan.FromSeconds(10);

    private string url = "";
    private bool isLooping;
    private VideoStream? stream;
    private bool opened;
    private bool paused;
    private int frame;
    private bool awaitingFrame;
    private double position;

    /// <summary>
    /// Raised on the UI thread each time the clip reaches its end, also on every wrap while looping.
    /// Without looping the player has stopped (and rewound) when it is raised.
    /// </summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>The file to play: a plain path. A different value stops what plays and rewinds to frame 0.</summary>
    public string Url
    {
        get => url;
        set
        {
            if (value == url) return;
            url = value;
            Stop();
            FrameCount = 0;
        }
    }

    public bool IsLooping
    {
        get => isLooping;
        set
        {
            isLooping = value;
            if (stream != null) stream.Looping = value;
        }
    }

    /// <summary>The clip is open and its frames advance. False while it opens, when paused, stopped or ended.</summary>
    public bool IsPlaying => opened && !paused;

    public bool IsPaused => paused;

    /// <summary>
    /// The frame position: the number of the frame shown (or about to be, right after a seek).
    /// Setting it seeks there; 0 restarts the clip. When stopped, it is where the next Play starts.
    /// </summary>
    public int Frame
    {
        get => frame;
        set
        {
            var target = Math.Max(0, FrameCount > 0 ? Math.Min(value, FrameCount - 1) : value);
            stream?.Seek(target);
            BeginAt(target);
        }
    }

    /// <summary>Frames of the clip: the container's figure until the clip has been played to its end once.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames per second of the open clip; 0 before one has opened.</summary>
    public double FrameRate { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Where frames go; made to the clip's size when none is given, resized to it when it differs.</summary>
    public Texture? TargetTexture { get; set; }

    /// <summary>
    /// Starts playback from <see cref="Frame"/>, or resumes after <see cref="Pause"/>. The clip opens
    /// on the worker, so <see cref="IsPlaying"/> turns true a frame or two later; a clip that cannot
    /// be opened logs an error line and never reports playing.
    /// </summary>
    public void Play()
    {
        if (stream != null)
        {
            paused = false;
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Error($"Video not played: {this} is not active.");
            return;
        }
        if (url.Length == 0)
        {
            Log.Error($"Video not played: {this} has no URL.");
            return;
        }
        stream = new VideoStream(url, frame, isLooping, OnOpened, OnFailed);
        if (!Time.Lockstep) return;
        var opening = stream;
        if (!opening.WaitForAnswer(LockstepPatience)) Log.Error($"Video '{url}' did not open within {LockstepPatience.TotalSeconds} s.");
        else if (opening.Failure is { } reason) OnFailed(opening, reason);
        else OnOpened(opening);
    }

    /// <summary>Holds the current frame; <see cref="Play"/> goes on from it.</summary>
    public void Pause()
    {
        if (stream != null) paused = true;
    }

    /// <summary>Ends playback and the worker, and rewinds to frame 0. The texture keeps the last frame shown.</summary>
    public void Stop()
    {
        Close();
        frame = 0;
    }

    /// <summary>Clears the target texture and frees its GPU copy, so no earlier picture shows.</summary>
    public void ReleaseTargetTexture()
    {
        if (TargetTexture == null) return;
        Array.Clear(TargetTexture.Pixels);
        TargetTexture.Apply();
        TargetTexture.Release();
    }

    public void DumpState(IDictionary<string, object?> state)
    {
        state["url"] = url;
        state["isPlaying"] = IsPlaying;
        state["frame"] = frame;
    }

    /// <summary>For tests: the worker has nothing to do until this player acts (or there is none).</summary>
    internal bool IsSettled => stream?.IsSettled ?? true;

    internal VideoStream? Stream => stream;

    protected internal override void Update()
    {
        if (!opened || stream == null) return;
        // The clock stands while a frame is awaited (after a start, seek, wrap or a late decoder): it is never skipped.
        if (!paused && !awaitingFrame) position += Time.UnscaledDeltaTime;
        Present(stream);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private void Present(VideoStream source)
    {
        var due = (int)Math.Floor(position * FrameRate + DueSlack);
        if (Time.Lockstep && (awaitingFrame || due > frame)) source.WaitForFrame(LockstepPatience);
        VideoFrame? newest = null;
        while (source.Peek() is { IsEnd: false } next && next.Index <= due)
        {
            source.Take();
            if (newest != null) source.Recycle(newest);
            newest = next;
        }
        if (newest != null) Show(source, newest);

        var head = source.Peek();
        if (head is { IsEnd: true })
        {
            if (position * FrameRate + DueSlack >= head.Index) ReachEnd(source, head);
        }
        else if (head == null && due > frame && !awaitingFrame)
        {
            // The decoder is behind: stop the clock at the late frame's time until it comes, so the
            // clip slows down instead of running ahead of its picture and then skipping to catch up.
            position = (frame + 1) / FrameRate;
            awaitingFrame = true;
        }
    }

    private void Show(VideoStream source, VideoFrame shown)
    {
        var texture = PrepareTexture(); // the caller may have swapped the texture meanwhile
        shown.Pixels.AsSpan().CopyTo(texture.Pixels);
        texture.Apply();
        frame = shown.Index;
        awaitingFrame = false;
        source.Recycle(shown);
    }

    private void ReachEnd(VideoStream source, VideoFrame end)
    {
        source.Take();
        var length = end.Index;
        var wraps = end.Wraps;
        source.Recycle(end);
        FrameCount = length;
        var current = stream;
        if (isLooping)
        {
            if (!wraps) source.Seek(0);
            position = Math.Max(0, position - length / FrameRate);
            awaitingFrame = true;
            frame = 0;
        }
        else Stop(); // the picture stays; the next Play starts from the beginning
        LoopPointReached?.Invoke(this);
        // A handler may have stopped, restarted or replaced the clip; its choice stands.
        if (stream != current || stream == null) return;
        Present(stream);
    }

    private void BeginAt(int target)
    {
        frame = target;
        if (stream == null) return;
        awaitingFrame = true;
        if (opened) position = target / FrameRate;
    }

    private void OnOpened(VideoStream source)
    {
        if (source != stream || opened) return;
        Width = source.Width;
        Height = source.Height;
        FrameRate = source.FrameRate;
        FrameCount = source.FrameCount;
        PrepareTexture();
        opened = true;
        BeginAt(frame);
    }

    private void OnFailed(VideoStream source, string reason)
    {
        if (source != stream) return;
        Log.Error($"Video '{url}' cannot be played: {reason}");
        Close();
    }

    private Texture PrepareTexture()
    {
        if (TargetTexture == null)
            TargetTexture = new Texture(Width, Height, name: "video " + Path.GetFileName(url));
        else if (TargetTexture.Width != Width || TargetTexture.Height != Height)
            TargetTexture.SetPixels(Width, Height, new byte[Width * Height * 4]);
        return TargetTexture;
    }

    private void Close()
    {
        stream?.Dispose();
        stream = null;
        opened = false;
        paused = false;
        awaitingFrame = false;
        position = 0;
    }
}
