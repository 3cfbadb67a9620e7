using Engine.Core;

namespace Engine.Media;

/// <summary>
/// Plays a video file into <see cref="TargetTexture"/>, with its sound on the host's sound device.
/// Pictures decode on a worker thread; the sound is decoded by ffmpeg on another (see
/// <see cref="ClipSound"/>). One clock per clip: while the sound plays, the frames the device has
/// played are the clock and pictures follow it; without sound (no device, no sound track, or
/// after the sound has ended) the clock runs on unscaled frame time, which is wall time in a
/// window and the fixed step in headless runs, so a paused or slowed game does not slow its
/// videos. A UI slower than the clip skips frames; on frame time, a decoder slower than the clip
/// slows the clip down rather than letting the picture freeze and then jump. Nothing is ever
/// shown before its time. In <see cref="Time.Lockstep"/> runs the player waits for its picture
/// worker instead: the clip opens inside <see cref="Play"/> and every frame shows at its own time,
/// so a scripted run plays the same frames on every machine. All members are for the UI thread.
/// </summary>
public sealed class VideoPlayer : Component, IDumpState
{
    // Keeps a frame due at exactly its time from rounding down to the one before.
    private const double DueSlack = 1e-6;
    private static readonly TimeSpan LockstepPatience = TimeSpan.FromSeconds(10);

    // How long sound may wait unplayed before the device counts as gone and the clip goes on silently.
    private static readonly TimeSpan DevicePatience = TimeSpan.FromSeconds(1);

    private string url = "";
    private bool isLooping;
    private VideoStream? stream;
    private bool opened;
    private bool paused;
    private int frame;
    private bool awaitingFrame;
    private double position;
    private ClipSound? sound;
    private double soundBase; // the clip time at which the sound's played frames are counted from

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
            if (sound != null) sound.Looping = value;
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
            if (stream != null) StartSound();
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

    /// <summary>Frames of sound the device has played since the clip (or the last seek) started; 0 while silent.</summary>
    public long SoundFramesPlayed => sound?.Buffer.PlayedFrames ?? 0;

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
            if (sound != null) sound.Buffer.Paused = false;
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
        if (frame == 0) StartSound(); // at once, so that the sound is ready with the first picture
        if (!Time.Lockstep) return;
        var opening = stream;
        if (!opening.WaitForAnswer(LockstepPatience)) Log.Error($"Video '{url}' did not open within {LockstepPatience.TotalSeconds} s.");
        else if (opening.Failure is { } reason) OnFailed(opening, reason);
        else OnOpened(opening);
    }

    /// <summary>Holds the current frame; <see cref="Play"/> goes on from it.</summary>
    public void Pause()
    {
        if (stream == null) return;
        paused = true;
        if (sound != null) sound.Buffer.Paused = true;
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
        state["soundFramesPlayed"] = SoundFramesPlayed;
    }

    /// <summary>For tests: the worker has nothing to do until this player acts (or there is none).</summary>
    internal bool IsSettled => stream?.IsSettled ?? true;

    internal VideoStream? Stream => stream;

    internal ClipSound? Sound => sound;

    protected internal override void Update()
    {
        if (stream != null && !paused) FrameDemand.Request();
        if (!opened || stream == null) return;
        Advance();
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
            // The clip ends when both its picture and its sound have.
            if (position * FrameRate + DueSlack >= head.Index && (sound == null || isLooping || sound.Buffer.Drained))
                ReachEnd(source, head);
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
            if (sound != null) soundBase -= sound.PassSeconds; // its next pass is already playing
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
        if (sound == null || Math.Abs(sound.StartSeconds - frame / FrameRate) > DueSlack) StartSound();
        else GiveSoundItsLength();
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

    /// <summary>
    /// Moves the clock on. It stands on the first frame until the sound's first sample is played, so
    /// that the picture starts with the sound; sound that never comes, or a device that stops, leaves
    /// the clip on frame time.
    /// </summary>
    private void Advance()
    {
        if (sound != null && !sound.Buffer.HasPlayed && sound.Buffer.Drained) StopSound(); // no sound track, or it failed
        if (sound != null && sound.Buffer.IsStalled(DevicePatience))
        {
            Log.Info($"Video '{url}': the sound device stopped playing; the pictures go on silently.");
            StopSound();
        }
        if (sound != null && !sound.Buffer.Drained)
        {
            if (sound.Buffer.HasPlayed) position = Math.Max(position, soundBase + sound.Buffer.PlayedSeconds);
            return;
        }
        // The clock stands while a frame is awaited (after a start, seek, wrap or a late decoder): it is never skipped.
        if (!paused && !awaitingFrame) position += Time.UnscaledDeltaTime;
    }

    /// <summary>(Re)starts the sound at the current frame; the host's device decides whether there is any.</summary>
    private void StartSound()
    {
        StopSound();
        soundBase = FrameRate > 0 ? frame / FrameRate : 0;
        sound = ClipSound.Start(url, soundBase, isLooping, World.Devices.Sound);
        if (sound == null) return;
        sound.Buffer.Paused = paused;
        if (opened) GiveSoundItsLength();
    }

    private void GiveSoundItsLength()
    {
        if (sound == null) return;
        if (FrameCount > 0) sound.SetLength(FrameCount / FrameRate);
        else
        {
            Log.Info($"Video '{url}' does not tell its length; it plays without sound.");
            StopSound();
        }
    }

    private void StopSound()
    {
        sound?.Dispose();
        sound = null;
    }

    private void Close()
    {
        StopSound();
        stream?.Dispose();
        stream = null;
        opened = false;
        paused = false;
        awaitingFrame = false;
        position = 0;
    }
}
