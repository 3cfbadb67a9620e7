namespace Engine.Ar;

/// <summary>Knobs of the marker tracker; the defaults are the tuned ones.</summary>
public sealed record TrackerSettings
{
    public static TrackerSettings Default { get; } = new();

    /// <summary>At most this many markers may be registered.</summary>
    public int MaxMarkers { get; init; } = 20;

    /// <summary>Frames are searched at most this wide (longer side, pixels); bigger frames are shrunk for the search only.</summary>
    public int SearchWidth { get; init; } = 800;

    /// <summary>Features looked for in a frame during a search.</summary>
    public int FrameFeatures { get; init; } = 1500;

    /// <summary>Lowe's ratio: a match counts when its best distance is below this share of the second best.</summary>
    public double MatchRatio { get; init; } = 0.8;

    /// <summary>Consistent matches a new detection needs.</summary>
    public int MinInliers { get; init; } = 12;

    /// <summary>Correlation of the aligned picture with the marker that a new detection needs.</summary>
    public double FoundCorrelation { get; init; } = 0.7;

    /// <summary>Correlation below which a tracked marker is dropped (lower than <see cref="FoundCorrelation"/>: hysteresis).</summary>
    public double KeepCorrelation { get; init; } = 0.5;

    /// <summary>
    /// While some markers are tracked, each frame searches one of this many overlapping bands of it for the others,
    /// so every place is searched once in this many frames.
    /// </summary>
    public int SearchBandsWhileTracking { get; init; } = 3;

    /// <summary>Markers a search fits a homography for at most: those with the most feature matches.</summary>
    public int MarkersPerSearch { get; init; } = 4;

    /// <summary>Frames a marker may go unseen before it is reported lost.</summary>
    public int LostAfterFrames { get; init; } = 3;

    /// <summary>
    /// Corner smoothing (One-Euro filter): cut-off at rest in Hz, and how fast it opens with speed (per pixel a
    /// second). It opens early: the aligned corners jitter far less than the 0.5 px that shows, while a lagging
    /// filter doubled the error under a hand-held camera.
    /// </summary>
    public double SmoothingMinCutoff { get; init; } = 1.0;

    public double SmoothingBeta { get; init; } = 20.0;

    /// <summary>Set false to report the raw aligned corners.</summary>
    public bool Smoothing { get; init; } = true;
}
