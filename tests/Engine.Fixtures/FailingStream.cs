namespace Engine.Fixtures;

/// <summary>A seekable read-only stream over bytes that fails with an I/O error once more than a given number of bytes were read.</summary>
public sealed class FailingStream(byte[] content, int failAfter) : Stream
{
    private long position;
    private long delivered;

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => content.Length;

    public override long Position
    {
        get => position;
        set => position = value;
    }

    /// <summary>Whether the stream fails; turned off, it reads like a plain memory stream.</summary>
    public bool Failing { get; set; } = true;

    public override int Read(byte[] buffer, int offset, int count)
    {
        var available = (int)Math.Min(count, content.Length - position);
        if (available <= 0)
            return 0;
        if (Failing && delivered + available > failAfter)
            throw new IOException("simulated read failure");
        Array.Copy(content, position, buffer, offset, available);
        position += available;
        delivered += available;
        return available;
    }

    public override long Seek(long offset, SeekOrigin origin) => position = origin switch
    {
        SeekOrigin.Begin => offset,
        SeekOrigin.Current => position + offset,
        _ => content.Length + offset,
    };

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
