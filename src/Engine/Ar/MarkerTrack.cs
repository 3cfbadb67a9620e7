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

    /// <summary>Located in the previous frame, so flow can follow it.</summary>
    public bool Following => Homography != null;

    /// <summary>The reported (hysteresis) state: found and not yet lost.</summary>
    public bool Tracked { get; set; }

    public int MissedFrames { get; set; }

    public double LastTimestamp { get; set; }
}
