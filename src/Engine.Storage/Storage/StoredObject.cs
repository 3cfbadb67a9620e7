namespace Engine.Storage;

/// <summary>
/// An object being read from a store: its body and its length. The body counts what has been read,
/// so <see cref="Progress"/> follows the transfer, and a body that ends before its length is an error.
/// </summary>
public sealed class StoredObject : IDisposable
{
    public StoredObject(string key, Stream body, long length, IDisposable? owner = null)
    {
        Key = key;
        Length = length;
        Body = new CountingStream(body, length, owner);
    }

    public string Key { get; }

    /// <summary>Length of the object in bytes.</summary>
    public long Length { get; }

    /// <summary>The object's bytes, read once from start to end; disposing it releases the whole response.</summary>
    public CountingStream Body { get; }

    /// <summary>Fraction of the object read so far, 0 to 1 (1 for an empty object once opened).</summary>
    public double Progress => Length <= 0 ? 1.0 : Math.Min(1.0, (double)Body.BytesRead / Length);

    public void Dispose() => Body.Dispose();
}
