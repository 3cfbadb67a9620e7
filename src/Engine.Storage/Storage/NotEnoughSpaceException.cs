namespace Engine.Storage;

/// <summary>An archive is larger than the free space of the drive it would be installed on.</summary>
public sealed class NotEnoughSpaceException(string message) : IOException(message);
