using Tools.Pack;

namespace PuzzleAr.Tests.Shell;

/// <summary>The read-only assets folder as the build makes it: content/ packed into the built-in menu and the demo bucket.</summary>
internal static class PackedAssets
{
    public static string Write(string assets)
    {
        foreach (var (path, bytes) in new ContentPack(ContentSources()).Build())
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(assets, path))!);
            File.WriteAllBytes(Path.Combine(assets, path), bytes);
        }
        return assets;
    }

    private static string ContentSources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "pictures.csv"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("No content/ folder above " + AppContext.BaseDirectory);
    }
}
