namespace Engine.Storage;

/// <summary>An archive holds an entry that may not be installed (a path that leaves its folder, a link, a device).</summary>
public sealed class TarRefusedException(string message) : Exception(message);
