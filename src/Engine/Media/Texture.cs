namespace Engine.Media;

/// <summary>
/// An image held as CPU pixels (RGBA, 8 bits each, top row first). The renderer uploads it to the
/// GPU when it is first drawn and again after <see cref="Apply"/>; <see cref="Release"/> frees the GPU copy.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? rgba = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}×{height}.");
        if (rgba != null && rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes of pixels, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        Name = name;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; private set; }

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
        Pixels = rgba;
        Apply();
    }

    /// <summary>Frees the GPU copy; the pixels stay and are uploaded again if drawn.</summary>
    public void Release()
    {
        IsReleased = true;
        TextureReleases.Enqueue(this);
    }

    public override string ToString() => $"Texture '{Name}' {Width}×{Height}";
}
