using System.Text;
using Engine.Media;

namespace Tools.Pack;

/// <summary>
/// Builds the built-in menu copy and the demo bucket from the content sources: the menu archive,
/// one archive per collection, and the menu version, with the generated pictures added to each.
/// </summary>
public sealed class ContentPack(string contentFolder)
{
    public const string BucketFolderName = "demo-bucket";
    public const string PacksPrefix = "packs/";

    /// <summary>Output path (relative to the assets folder) → bytes.</summary>
    public IReadOnlyDictionary<string, byte[]> Build()
    {
        var pictures = Pictures();
        var menuVersion = File.ReadAllBytes(Path.Combine(contentFolder, "menu-version.txt"));
        var menu = ArchiveWriter.Write(Tree("menu", pictures));
        var outputs = new Dictionary<string, byte[]>
        {
            ["menu-version.txt"] = menuVersion,
            ["menu.tar"] = menu,
            [BucketFolderName + "/menu-version.txt"] = menuVersion,
            [BucketFolderName + "/menu.tar"] = menu,
        };
        foreach (var collection in Directory.EnumerateDirectories(Path.Combine(contentFolder, "collections")).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(collection);
            outputs[$"{BucketFolderName}/{PacksPrefix}{name}.tar"] = ArchiveWriter.Write(Tree(name, pictures, Path.Combine("collections", name)));
        }
        return outputs;
    }

    /// <summary>The archive entries under <paramref name="top"/>: its source files and the pictures that belong there.</summary>
    private Dictionary<string, byte[]> Tree(string top, IReadOnlyDictionary<string, byte[]> pictures, string? source = null)
    {
        var folder = Path.Combine(contentFolder, source ?? top);
        var tree = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(
            file => top + "/" + Path.GetRelativePath(folder, file).Replace('\\', '/'),
            SourceBytes);
        foreach (var (path, bytes) in pictures.Where(p => p.Key.StartsWith(top + "/", StringComparison.Ordinal)))
            tree[path] = bytes;
        return tree;
    }

    /// <summary>A record reader takes an empty last line for a record, so CSV files end right after their last line.</summary>
    private static byte[] SourceBytes(string file) =>
        file.EndsWith(".csv", StringComparison.OrdinalIgnoreCase)
            ? Encoding.UTF8.GetBytes(File.ReadAllText(file).TrimEnd('\r', '\n'))
            : File.ReadAllBytes(file);

    /// <summary>Every generated picture and clip, drawn in parallel; each depends only on its own line, so the bytes stay the same.</summary>
    private Dictionary<string, byte[]> Pictures() =>
        File.ReadAllLines(Path.Combine(contentFolder, "pictures.csv"))
            .Where(line => line.Length > 0 && !line.StartsWith("//"))
            .Select(PictureSpec.Parse)
            .AsParallel()
            .Select(spec => (spec.Path, Bytes: Generate(spec)))
            .ToDictionary(p => p.Path, p => p.Bytes);

    private static byte[] Generate(PictureSpec spec) =>
        spec.Path.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase)
            ? ClipDrawer.Encode(spec)
            : PictureEncoder.Encode(PictureDrawer.Draw(spec), spec.Path);
}
