namespace Engine.Ar;

/// <summary>What happened to a marker's tracking state in a frame.</summary>
public enum TrackingChange
{
    None,
    Found,
    Lost,
}
