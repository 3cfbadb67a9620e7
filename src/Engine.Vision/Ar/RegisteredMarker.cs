namespace Engine.Ar;

/// <summary>A marker as the tracker knows it; an unreadable one keeps its place but is never found.</summary>
public sealed record RegisteredMarker(int Id, string Name, string Path, bool Readable, int Width, int Height);
