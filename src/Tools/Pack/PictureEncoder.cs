/*
 * Turns a canvas into PNG or JPEG bytes, chosen by the extension of the path in either case; the
 * path itself is not opened, and other extensions end in a FormatException.
 */
using Engine.Media;
using StbImageWriteSharp;

namespace Tools.Pack;

/// <summary>Writes a drawn picture in the format its file name asks for.</summary>
public static class PictureEncoder
{
    private const int JpegQuality = 92;

    public static byte[] Encode(Canvas canvas, string path)
    {
        var extension = System.IO.Path.GetExtension(path).ToLowerInvariant();
        if (extension == ".png") return ImageEncoder.EncodePng(new Texture(canvas.Width, canvas.Height, canvas.Pixels));
        if (extension is not (".jpg" or ".jpeg")) throw new FormatException($"Cannot write a picture as '{extension}' ({path}).");
        using var output = new MemoryStream();
        // JPEG has no alpha channel, so only the colours of the RGBA pixels survive.
        new ImageWriter().WriteJpg(canvas.Pixels, canvas.Width, canvas.Height, ColorComponents.RedGreenBlueAlpha, output, JpegQuality);
        return output.ToArray();
    }
}
