namespace Engine.Storage;

/// <summary>A bucket of objects addressed by key: an S3 bucket or a local folder standing in for one.</summary>
public interface IObjectStore
{
    /// <summary>Opens the object for reading. Fails (throws) when it is missing or the store cannot be reached.</summary>
    Task<StoredObject> GetObjectAsync(string key, CancellationToken cancellation = default);

    /// <summary>The object's length in bytes, from its metadata only.</summary>
    Task<long> GetLengthAsync(string key, CancellationToken cancellation = default);
}
