using System.Collections.Concurrent;

namespace Engine.Media;

/// <summary>Textures whose GPU copies the renderer should free on its next frame.</summary>
public static class TextureReleases
{
    private static readonly ConcurrentQueue<Texture> Queue = new();

    internal static void Enqueue(Texture texture) => Queue.Enqueue(texture);

    public static bool TryTake(out Texture texture) => Queue.TryDequeue(out texture!);
}
