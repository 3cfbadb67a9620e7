namespace Engine.Testing;

/// <summary>What locates the picture in a track run: the system's tracker, or the textbook pipeline it is measured against.</summary>
public enum TrackPipeline
{
    Tracker,
    Textbook,
}
