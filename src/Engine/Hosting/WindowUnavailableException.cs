namespace Engine.Hosting;

/// <summary>No window can be opened here: no display to connect to, or no working OpenGL.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
