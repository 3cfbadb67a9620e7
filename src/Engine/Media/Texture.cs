using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Media;

/// <summary>
/// An image held as CPU pixels (RGBA, 8 bits each, top row first). The renderer uploads it to the
/// GPU when it is first drawn and again after <see cref="Apply"/>; <see cref="Release"/> frees the GPU copy.
/// A picture of a file (<see cref="SourcePath"/>) is decoded when its pixels are first wanted (or
/// <see cref="Prefetch"/>ed), gives them up once they are on the GPU and reads them again from the
/// file when they are wanted again, so a long list of pictures costs memory only for those in view.
/// </summary>
public sealed class Texture
{
    private byte[]? pixels;
    private bool prefetching;
    private int opaqueVersion = -1;
    private bool opaque;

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

    private Texture(string path, int width, int height, string name)
    {
        Width = width;
        Height = height;
        SourcePath = path;
        Name = name;
    }

    /// <summary>A picture of the PNG or JPEG file at <paramref name="path"/>, of known size, decoded when its pixels are first wanted.</summary>
    public static Texture OfFile(string path, int width, int height, string name = "") =>
        width > 0 && height > 0 ? new Texture(path, width, height, name) : throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}×{height}.");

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

    /// <summary>
    /// Every pixel has full alpha, so nothing shows through the picture; worked out once per version
    /// of the pixels. False when that is not known (the pixels were dropped before anyone asked).
    /// </summary>
    public bool IsOpaque
    {
        get
        {
            if (opaqueVersion == Version) return opaque;
            if (pixels == null) return false;
            opaque = AllOpaque(pixels);
            opaqueVersion = Version;
            return opaque;
        }
    }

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
        if (SourcePath == null) return;
        _ = IsOpaque; // known before the pixels go
        pixels = null;
    }

    /// <summary>
    /// Starts decoding the file's pixels on a worker when they are not in memory, so that they are
    /// there when the picture is first drawn. UI thread only.
    /// </summary>
    public void Prefetch()
    {
        if (pixels != null || prefetching || SourcePath is not { } path) return;
        prefetching = true;
        var (width, height) = (Width, Height);
        Core.BackgroundWork.Track(Task.Run(() =>
        {
            var read = TryRead(path, width, height, out _);
            Core.MainThread.Post(() =>
            {
                prefetching = false;
                if (pixels == null && read != null && SourcePath == path) pixels = read;
            });
        }));
    }

    private static bool AllOpaque(byte[] rgba)
    {
        // Little-endian RGBA: alpha is the high byte of each pixel.
        var words = MemoryMarshal.Cast<byte, uint>(rgba);
        var alpha = new Vector<uint>(0xFF000000);
        var i = 0;
        for (; i + Vector<uint>.Count <= words.Length; i += Vector<uint>.Count)
            if ((new Vector<uint>(words[i..]) & alpha) != alpha) return false;
        for (; i < words.Length; i++)
            if ((words[i] & 0xFF000000) != 0xFF000000) return false;
        return true;
    }

    /// <summary>The file's pixels; white where the file no longer gives a picture of this size (logged).</summary>
    private byte[] Reread()
    {
        if (TryRead(SourcePath!, Width, Height, out var error) is { } read) return read;
        Core.Log.Error($"The picture '{SourcePath}' cannot be read: {error}; it shows blank.");
        var white = new byte[Width * Height * 4];
        Array.Fill(white, (byte)255);
        return white;
    }

    private static byte[]? TryRead(string path, int width, int height, out string error)
    {
        try
        {
            var decoded = ImageDecoder.Decode(File.ReadAllBytes(path), path);
            error = decoded.Width == width && decoded.Height == height ? "" : "it changed size since it was first read";
            return error.Length == 0 ? decoded.Pixels : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ImageDecodeException)
        {
            error = e.Message;
            return null;
        }
    }

    public override string ToString() => $"Texture '{Name}' {Width}×{Height}";
}
