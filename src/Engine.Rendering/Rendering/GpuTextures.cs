using Engine.Media;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Uploads textures on first use, brings them up to date when their pixels change, and frees them
/// when released, when their texture has been collected, or when the renderer closes.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private const PixelFormat Rgba8 = PixelFormat.UncompressedR8G8B8A8;

    // Weak, so a texture dropped without Release still gets its GPU copy freed by Sweep.
    private readonly Dictionary<GpuTexture, WeakReference<Texture>> uploaded = new();

    public int Count => uploaded.Count;

    public bool Holds(object? gpuCopy) => gpuCopy is GpuTexture gpu && uploaded.ContainsKey(gpu);

    /// <summary>The GL id to draw <paramref name="texture"/> with, uploading what changed.</summary>
    public uint Prepare(Texture texture)
    {
        if (texture.GpuCopy is not GpuTexture gpu || !uploaded.ContainsKey(gpu))
            return Upload(texture).Id;
        if (gpu.Version != texture.Version)
        {
            if (gpu.Width == texture.Width && gpu.Height == texture.Height)
            {
                fixed (byte* pixels = texture.Pixels)
                    Rlgl.UpdateTexture(gpu.Id, 0, 0, gpu.Width, gpu.Height, Rgba8, pixels);
                gpu.Version = texture.Version;
                texture.Uploaded();
            }
            else
            {
                Free(texture);
                return Upload(texture).Id;
            }
        }
        if (gpu.Smooth != texture.Smooth) SetSampling(gpu, texture.Smooth);
        return gpu.Id;
    }

    /// <summary>Frees the GPU copies of textures that were released since the last call.</summary>
    public void FreeReleased()
    {
        while (TextureReleases.TryTake(out var texture)) Free(texture);
    }

    /// <summary>Frees the GPU copies of textures nobody holds any more.</summary>
    public void Sweep()
    {
        foreach (var (gpu, owner) in uploaded)
        {
            if (owner.TryGetTarget(out _)) continue;
            Rlgl.UnloadTexture(gpu.Id);
            uploaded.Remove(gpu);
        }
    }

    public void Dispose()
    {
        foreach (var (gpu, owner) in uploaded)
        {
            Rlgl.UnloadTexture(gpu.Id);
            if (owner.TryGetTarget(out var texture)) texture.GpuCopy = null;
        }
        uploaded.Clear();
    }

    private GpuTexture Upload(Texture texture)
    {
        uint id;
        fixed (byte* pixels = texture.Pixels)
            id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, Rgba8, 1);
        var gpu = new GpuTexture(id, texture.Width, texture.Height, texture.Version, texture.Smooth);
        // Clamped, so smooth sampling at a quad's edge does not bleed in the opposite edge.
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        SetSampling(gpu, texture.Smooth);
        texture.GpuCopy = gpu;
        uploaded.Add(gpu, new WeakReference<Texture>(texture));
        texture.Uploaded();
        return gpu;
    }

    private static void SetSampling(GpuTexture gpu, bool smooth)
    {
        var filter = smooth ? Rlgl.TEXTURE_FILTER_LINEAR : Rlgl.TEXTURE_FILTER_NEAREST;
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_MAG_FILTER, filter);
        gpu.Smooth = smooth;
    }

    private void Free(Texture texture)
    {
        if (texture.GpuCopy is not GpuTexture gpu) return;
        texture.GpuCopy = null;
        if (uploaded.Remove(gpu)) Rlgl.UnloadTexture(gpu.Id);
    }
}
