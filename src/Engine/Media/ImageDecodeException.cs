namespace Engine.Media;

/// <summary>The bytes are not a PNG or JPEG image this decoder can read, or the file is cut short.</summary>
public sealed class ImageDecodeException(string message, Exception? inner = null) : Exception(message, inner);
