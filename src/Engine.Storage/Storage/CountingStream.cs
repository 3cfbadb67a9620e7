namespace Engine.Storage;

/// <summary>
/// A read-only forward stream that counts the bytes read through it. When the expected length is
/// known (not -1), an early end of the inner stream is reported as an error instead of a short, "complete" read:
/// a cut-off transfer must never look like a whole object.
/// Disposing it also disposes <paramref name="owner"/> (the response the inner stream belongs to).
/// </summary>
public sealed class CountingStream(Stream inner, long expectedLength = -1, IDisposable? owner = null) : ReadOnlyForwardStream
{
    private long bytesRead;

    /// <summary>Bytes read so far; safe to read from any thread.</summary>
    public long BytesRead => Interlocked.Read(ref bytesRead);

    public override long Length => expectedLength;

    public override long Position
    {
        get => BytesRead;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer) => Count(inner.Read(buffer), buffer.Length);

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        Count(await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false), buffer.Length);

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    private int Count(int read, int asked)
    {
        var total = Interlocked.Add(ref bytesRead, read);
        if (read > 0 || asked == 0) return read;
        if (expectedLength >= 0 && total < expectedLength)
            throw new EndOfStreamException($"Transfer ended after {total} of {expectedLength} bytes.");
        return read;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
            owner?.Dispose();
        }
        base.Dispose(disposing);
    }
}
