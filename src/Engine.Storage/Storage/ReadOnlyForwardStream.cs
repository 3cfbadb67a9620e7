/*
 * Supplies the members of Stream that reading forward does not need, leaving derived classes to
 * implement Read and to override Length or Position where they know them, as CountingStream does.
 */
namespace Engine.Storage;

/// <summary>A stream that is read once from start to end: it neither seeks nor writes.</summary>
public abstract class ReadOnlyForwardStream : Stream
{
    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    /// <summary>
    /// Does nothing rather than throw: with no writes there is nothing pending.
    /// </summary>
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
