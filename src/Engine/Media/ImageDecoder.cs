using StbImageSharp;

namespace Engine.Media;

/// <summary>PNG and JPEG bytes to CPU textures (RGBA, top row first); needs no GPU, so it runs headless and on worker threads.</summary>
public static class ImageDecoder
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly byte[] PngEnd = [(byte)'I', (byte)'E', (byte)'N', (byte)'D'];
    private static readonly byte[] JpegStartOfScan = [0xFF, 0xDA];
    private static readonly byte[] JpegEnd = [0xFF, 0xD9];

    /// <exception cref="ImageDecodeException">The bytes are not a complete PNG or JPEG image.</exception>
    public static Texture Decode(ReadOnlySpan<byte> data, string name = "")
    {
        CheckComplete(data, name);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new ImageDecodeException($"Cannot decode image '{name}': {e.Message}", e);
        }
        return new Texture(image.Width, image.Height, image.Data, name);
    }

    /// <summary>
    /// A picture of a complete PNG or JPEG file whose pixels are decoded from the file only when first
    /// wanted; the bytes are the file's, read now to check it and learn the picture's size.
    /// </summary>
    /// <exception cref="ImageDecodeException">The bytes are not a complete PNG or JPEG image.</exception>
    public static Texture DecodeLater(byte[] data, string path, string name = "")
    {
        CheckComplete(data, name);
        ImageInfo? info;
        try { info = ImageInfo.FromStream(new MemoryStream(data, writable: false)); }
        catch (Exception e) { throw new ImageDecodeException($"Cannot read the size of image '{name}': {e.Message}", e); }
        if (info is not { Width: > 0, Height: > 0 } size) throw new ImageDecodeException($"Cannot read the size of image '{name}'.");
        return Texture.OfFile(path, size.Width, size.Height, name);
    }

    public static bool TryDecode(ReadOnlySpan<byte> data, out Texture texture, string name = "")
    {
        try
        {
            texture = Decode(data, name);
            return true;
        }
        catch (ImageDecodeException)
        {
            texture = Texture.Blank;
            return false;
        }
    }

    /// <summary>
    /// The stb decoders fill a cut-off image with grey instead of failing, so a download that stopped
    /// half way would show as a half-grey picture. Both formats end with a marker we can look for:
    /// PNG with its IEND chunk, JPEG with an end-of-image marker after the last scan.
    /// </summary>
    private static void CheckComplete(ReadOnlySpan<byte> data, string name)
    {
        if (data.StartsWith(PngSignature))
        {
            if (data.Length < 12 || data[^12..].IndexOf(PngEnd) != 4)
                throw new ImageDecodeException($"PNG image '{name}' is truncated.");
        }
        else if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF)
        {
            var scan = data.LastIndexOf(JpegStartOfScan);
            if (scan < 0 || data[scan..].IndexOf(JpegEnd) < 0)
                throw new ImageDecodeException($"JPEG image '{name}' is truncated.");
        }
        else
        {
            throw new ImageDecodeException($"'{name}' is neither a PNG nor a JPEG image.");
        }
    }
}
