namespace Engine.Media;

/// <summary>
/// An image held as CPU pixels (RGBA, 8 bits each, top row first). The renderer uploads it to the
/// GPU when it is first drawn and again after <see cref="Apply"/>; <see cref="Release"/> frees the GPU copy.
/// A picture read from a file (<see cref="SourcePath"/>) gives up its CPU pixels once they are on the
/// GPU and reads them again from the file when they are wanted, so a long list of pictures costs
/// GPU memory only.
/// </summary>
public sealed class Texture
{
    private byte[]? pixels;

    public Texture(int width, int height, byte[]? rgba = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}×{height}.");
        if (rgba != null && rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes of pixels, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        pixels = rgba ?? new byte[width * height * 4];
        Name = name;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>RGBA bytes, row by row from the top; read again from <see cref="SourcePath"/> after they were dropped.</summary>
    public byte[] Pixels => pixels ??= Reread();

    /// <summary>The CPU pixels are in memory now.</summary>
    public bool HasPixels => pixels != null;

    /// <summary>
    /// The PNG or JPEG file the pixels came from, for pictures that are not changed in place; null for
    /// pixels that live only here.
    /// </summary>
    public string? SourcePath { get; set; }

    public string Name { get; set; }

    /// <summary>Grows with every change of the pixels, so the renderer knows when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling; false for crisp pixel art.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>The renderer's GPU copy; opaque to everyone else.</summary>
    public object? GpuCopy { get; set; }

    public bool IsReleased { get; private set; }

    /// <summary>A shared 1×1 white texture: the neutral answer of failed loads.</summary>
    public static Texture Blank { get; } = new(1, 1, [255, 255, 255, 255], "blank");

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply()
    {
        Version++;
        IsReleased = false;
    }

    /// <summary>Replaces all pixels (and the size).</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes of pixels, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        pixels = rgba;
        SourcePath = null;
        Apply();
    }

    /// <summary>Frees the GPU copy; the pixels stay and are uploaded again if drawn.</summary>
    public void Release()
    {
        IsReleased = true;
        TextureReleases.Enqueue(this);
    }

    /// <summary>The renderer has the pixels on the GPU: a picture that can be read again lets go of its CPU copy.</summary>
    public void Uploaded()
    {
        if (SourcePath != null) pixels = null;
    }

    /// <summary>The file's pixels; white where the file no longer gives a picture of this size (logged).</summary>
    private byte[] Reread()
    {
        try
        {
            var again = ImageDecoder.Decode(File.ReadAllBytes(SourcePath!), SourcePath!);
            if (again.Width == Width && again.Height == Height) return again.Pixels;
            Core.Log.Error($"The picture '{SourcePath}' changed size since it was read; it shows blank.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ImageDecodeException)
        {
            Core.Log.Error($"The picture '{SourcePath}' cannot be read again: {e.Message}; it shows blank.");
        }
        var white = new byte[Width * Height * 4];
        Array.Fill(white, (byte)255);
        return white;
    }

    public override string ToString() => $"Texture '{Name}' {Width}×{Height}";
}
