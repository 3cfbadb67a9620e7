namespace Engine.Storage;

/// <summary>
/// A local folder acting as the bucket: a key is a relative path under the folder. A key that could
/// reach outside the folder (absolute, "..", or through a symbolic link below the folder) is refused.
/// </summary>
public sealed class FolderObjectStore(string folder) : IObjectStore
{
    public string Folder { get; } = Path.GetFullPath(folder);

    public Task<StoredObject> GetObjectAsync(string key, CancellationToken cancellation = default) =>
        Task.Run(() =>
        {
            var file = new FileStream(Resolve(key), FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
            return new StoredObject(key, file, file.Length);
        }, cancellation);

    public Task<long> GetLengthAsync(string key, CancellationToken cancellation = default) =>
        Task.Run(() => new FileInfo(Resolve(key)).Length, cancellation);

    /// <summary>
    /// The file path for <paramref name="key"/>; throws when the key leaves the folder or names no file,
    /// and <see cref="DirectoryNotFoundException"/> when the folder itself is gone (the store cannot be reached).
    /// </summary>
    public string Resolve(string key)
    {
        var parts = key.Split('/');
        if (key.Length == 0 || key.Contains('\0') || key.Contains('\\') || Path.IsPathRooted(key) ||
            parts.Any(part => part is "" or "." or ".."))
            throw new UnauthorizedAccessException($"Refused object key '{key}': it leaves the store's folder.");
        if (!Directory.Exists(Folder)) throw new DirectoryNotFoundException($"The folder store {Folder} does not exist.");
        var path = Folder;
        foreach (var part in parts)
        {
            path = Path.Combine(path, part);
            var info = new FileInfo(path);
            if (info.LinkTarget != null)
                throw new UnauthorizedAccessException($"Refused object key '{key}': it goes through a link.");
        }
        if (!File.Exists(path)) throw new FileNotFoundException($"No object '{key}' in the folder store.", key);
        return path;
    }
}
