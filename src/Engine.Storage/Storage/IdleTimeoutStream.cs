/*
 * Wraps the response body that S3ObjectStore hands out and limits the silence within each read,
 * not the length of the transfer. The synchronous and array reads all end in the Memory overload
 * of ReadAsync, which holds the timing. The timer source is a shared field, so reads must come one
 * after another.
 */
using System.Buffers;

namespace Engine.Storage;

/// <summary>
/// A response body that gives up with a <see cref="TimeoutException"/> when no byte arrives for
/// <paramref name="idle"/>: a transfer that has stalled ends, one that is slow but moving goes on.
/// </summary>
internal sealed class IdleTimeoutStream(Stream inner, TimeSpan idle, string what) : ReadOnlyForwardStream
{
    private CancellationTokenSource silence = new();

    public override int Read(byte[] buffer, int offset, int count) =>
        ReadAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override int Read(Span<byte> buffer)
    {
        // A span cannot be carried into an async call, so the bytes pass through a pooled array.
        var rented = ArrayPool<byte>.Shared.Rent(buffer.Length);
        try
        {
            var read = Read(rented, 0, buffer.Length);
            rented.AsSpan(0, read).CopyTo(buffer);
            return read;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        // The timer keeps running after a read returns, so it may fire while the consumer is busy.
        // A fired source cannot be reset and is replaced, so that pause does not fail this read.
        if (!silence.TryReset())
        {
            silence.Dispose();
            silence = new CancellationTokenSource();
        }
        silence.CancelAfter(idle);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(silence.Token, cancellationToken);
        try
        {
            return await inner.ReadAsync(buffer, either.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (silence.IsCancellationRequested && !cancellationToken.IsCancellationRequested && e is OperationCanceledException or IOException)
        {
            // The caller's own cancellation does not get here and passes through unchanged.
            throw new TimeoutException($"{what}: nothing arrived for {idle.TotalSeconds:0.#} s; the transfer was given up.", e);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            silence.Dispose();
            inner.Dispose();
        }
        base.Dispose(disposing);
    }
}
