namespace Engine.Storage;

/// <summary>A store refused or failed a request; the message names the object, the bucket and the store's answer, the inner exception is the store's own.</summary>
public sealed class ObjectStoreException(string message, Exception inner) : IOException(message, inner);
