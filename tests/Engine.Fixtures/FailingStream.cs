namespace Engine.Fixtures;

/// <summary>A seekable read-only stream over bytes that fails with an I/O error once more than a given number of bytes were read.</summary>
public sealed class FailingStream(byte[] content, int failAfter) : Stream
{
    private long mPosition;
    private long mDelivered;

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => content.Length;

    public override long Position
    {
        get => mPosition;
        set => mPosition = value;
    }

    /// <summary>Whether the stream fails; turned off, it reads like a plain memory stream.</summary>
    public bool Failing { get; set; } = true;

    public override int Read(byte[] buffer, int offset, int count)
    {
        var available = (int)Math.Min(count, content.Length - mPosition);
        if (available <= 0)
            return 0;
        if (Failing && mDelivered + available > failAfter)
            throw new IOException("simulated read failure");
        Array.Copy(content, mPosition, buffer, offset, available);
        mPosition += available;
        mDelivered += available;
        return available;
    }

    public override long Seek(long offset, SeekOrigin origin) => mPosition = origin switch
    {
        SeekOrigin.Begin => offset,
        SeekOrigin.Current => mPosition + offset,
        _ => content.Length + offset,
    };

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
