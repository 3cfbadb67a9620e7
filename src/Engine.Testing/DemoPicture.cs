namespace Engine.Testing;

/// <summary>A generated puzzle picture saved as a file, for demos that are given none.</summary>
public static class DemoPicture
{
    public static void Write(string path, int width = 800, int height = 600, int seed = 1)
    {
        using var picture = MarkerPictures.Cartoon(width, height, seed);
        if (!OpenCvSharp.Cv2.ImWrite(path, picture)) throw new IOException($"Cannot write picture '{path}'.");
    }
}
