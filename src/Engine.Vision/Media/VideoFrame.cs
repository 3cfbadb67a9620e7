namespace Engine.Media;

/// <summary>
/// One slot of a <see cref="VideoStream"/>'s pool: a decoded frame, or the mark that a pass
/// through the clip has ended.
/// </summary>
internal sealed class VideoFrame(int bytes)
{
    /// <summary>RGBA, top row first; meaningless on an end mark.</summary>
    public byte[] Pixels { get; } = new byte[bytes];

    /// <summary>The frame's number in the clip; on an end mark, the number of frames of the clip.</summary>
    public int Index { get; set; }

    /// <summary>The seek this frame belongs to; frames decoded before a later seek are dropped.</summary>
    public int Generation { get; set; }

    public bool IsEnd { get; set; }

    /// <summary>On an end mark: the frames that follow are the clip again from frame 0.</summary>
    public bool Wraps { get; set; }
}
