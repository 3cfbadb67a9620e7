namespace Engine.Rendering;

/// <summary>The GPU copy of a texture, kept in <see cref="Media.Texture.GpuCopy"/>: what was uploaded, so changes can be seen.</summary>
internal sealed class GpuTexture(uint id, int width, int height, int version, bool smooth)
{
    public uint Id { get; } = id;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public int Version { get; set; } = version;
    public bool Smooth { get; set; } = smooth;
}
