/*
 * Gives a test its own directory: the constructor creates it, the indexer and both Write overloads
 * resolve names inside it, and Dispose deletes it with its contents.
 */
namespace TestSupport;

/// <summary>A fresh folder under the system temp folder, removed with the test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // Twelve random hex digits keep tests running at the same time in separate folders.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "puzzlear-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public void Write(string relative, string text)
    {
        // WriteAllText does not create folders: "a/b.txt" needs "a" first. An existing folder is
        // left as it is.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(this[relative])!);
        File.WriteAllText(this[relative], text);
    }

    public void Write(string relative, byte[] bytes)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(this[relative])!);
        File.WriteAllBytes(this[relative], bytes);
    }

    /// <summary>Every file under the folder, as sorted relative paths with "/" separators.</summary>
    public IReadOnlyList<string> Files() =>
        Directory.EnumerateFiles(Path, "*", SearchOption.AllDirectories)
            .Select(f => System.IO.Path.GetRelativePath(Path, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();

    public void Dispose()
    {
        // A folder the test has already deleted counts as removed; other errors reach the caller.
        try { Directory.Delete(Path, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
