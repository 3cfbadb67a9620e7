namespace Engine.Ar;

/// <summary>The tracker's running state for one registered marker.</summary>
internal sealed class MarkerTrack(RegisteredMarker marker, MarkerModel? model, TrackerSettings settings)
{
    public RegisteredMarker Marker { get; } = marker;

    /// <summary>Null for a marker that could not be read: it is never found.</summary>
    public MarkerModel? Model { get; } = model;

    public CornerSmoother Smoother { get; } = new(settings.SmoothingMinCutoff, settings.SmoothingBeta);

    /// <summary>Picture-to-frame mapping of the last frame in which the picture was located, unsmoothed.</summary>
    public double[,]? Homography { get; set; }

    /// <summary>The mapping of the frame before <see cref="Homography"/>'s, when it was located there too: the motion between them.</summary>
    public double[,]? EarlierHomography { get; set; }

    /// <summary>Where the picture should be now if it keeps moving as it did between the last two frames.</summary>
    public double[,] Predicted() => EarlierHomography == null
        ? Homography!
        : Homographies.Multiply(Homographies.Multiply(Homography!, Homographies.Invert(EarlierHomography)), Homography!);

    /// <summary>Records the mapping of this frame (null: not located).</summary>
    public void Locate(double[,]? homography)
    {
        if (homography != null)
        {
            lastStep = Homography == null ? null : Homographies.Multiply(homography, Homographies.Invert(Homography));
            lastSeen = homography;
        }
        EarlierHomography = homography == null ? null : Homography;
        Homography = homography;
    }

    /// <summary>
    /// Gives a picture located this frame without being followed the motion it had since <paramref name="earlier"/>, its place in
    /// the frame before (measured otherwise), so its prediction does not start at rest. Where it should be after it is missed
    /// still waits for a motion it was followed through.
    /// </summary>
    public void Moved(double[,] earlier)
    {
        if (Homography != null) EarlierHomography = earlier;
    }

    private double[,]? lastSeen;

    /// <summary>Where the picture was last located, until <see cref="Forget"/>.</summary>
    public double[,]? LastSeen => lastSeen;

    /// <summary>Forgets where the picture was last located, and its motion then.</summary>
    public void Forget()
    {
        Locate(null);
        lastSeen = null;
        lastStep = null;
    }
    /// <summary>The motion from the frame before <see cref="lastSeen"/>'s to its frame, when it was located in both.</summary>
    private double[,]? lastStep;

    /// <summary>
    /// Where the picture should be in the coming frame if it kept moving as it did when last located, <see cref="MissedFrames"/>
    /// frames ago; null when its motion then is not known.
    /// </summary>
    public double[,]? ExpectedAfterMisses()
    {
        if (lastSeen == null || lastStep == null) return null;
        var expected = lastSeen;
        for (var i = 0; i <= MissedFrames; i++) expected = Homographies.Multiply(lastStep, expected);
        return expected;
    }

    /// <summary>The motion blur (full-frame pixels) the picture was last aligned with: the next frame likely has about as much.</summary>
    public Streak Blur { get; set; }

    /// <summary>Located in the previous frame, so flow can follow it.</summary>
    public bool Following => Homography != null;

    /// <summary>The reported (hysteresis) state: found and not yet lost.</summary>
    public bool Tracked { get; set; }

    public int MissedFrames { get; set; }

    /// <summary>Followed last frame to a place the alignment moved far from its start in a close-up, and not shown there.</summary>
    public bool Unsure { get; set; }

    public double LastTimestamp { get; set; }
}
