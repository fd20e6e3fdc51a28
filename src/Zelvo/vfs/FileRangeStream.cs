/*
 * Serves reads of one file range in two ways that share the logical position. A request still at
 * least 4096 bytes long after being cut to the rest of the range goes straight from the file into
 * the caller's memory; a shorter one is copied from a window that Fill loads at the current
 * position. Positions count from the start of the range, and start is added only when the file is
 * read. Position and window are unlocked fields, so one instance serves one reader at a time,
 * though several instances can share a handle.
 */
using Microsoft.Win32.SafeHandles;

namespace Zelvo;

/// <summary>
/// A read-only, seekable view of a byte range of a file, read at explicit offsets (so it shares no file position with
/// other readers of the file) through a small buffer for short reads.
/// </summary>
internal sealed class FileRangeStream : Stream
{
    private const int BufferSize = 4096;

    private readonly SafeFileHandle file;
    private readonly long start;
    private readonly long length;
    private readonly bool ownsFile;
    private byte[]? buffer;
    private long position;
    /// <summary>
    /// Relative to the range, like position; the window covers bufferStart up to, but not
    /// including, bufferStart + bufferCount.
    /// </summary>
    private long bufferStart;
    private int bufferCount;

    /// <summary>A view of <paramref name="length"/> bytes from <paramref name="start"/>; with <paramref name="ownsFile"/> disposing it closes the file.</summary>
    public FileRangeStream(SafeFileHandle file, long start, long length, bool ownsFile)
    {
        this.file = file;
        this.start = start;
        this.length = length;
        this.ownsFile = ownsFile;
    }

    public override bool CanRead => !file.IsClosed;

    public override bool CanSeek => !file.IsClosed;

    public override bool CanWrite => false;

    public override long Length => length;

    public override long Position
    {
        get => position;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            // A position past the end is accepted, and Read then returns 0.
            position = value;
        }
    }

    /// <summary>Fills <paramref name="target"/> from <paramref name="offset"/> of the file; a file that ends first is an end-of-stream error.</summary>
    public static void ReadExactlyAt(SafeFileHandle file, Span<byte> target, long offset)
    {
        // One read may return fewer bytes than asked, so the loop goes on until the target is
        // full; 0 bytes means the file has ended.
        while (!target.IsEmpty)
        {
            var read = RandomAccess.Read(file, target, offset);
            if (read == 0)
                throw new EndOfStreamException($"the file ends {target.Length} bytes short at {offset}");
            target = target[read..];
            offset += read;
        }
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> destination)
    {
        var available = length - position;
        if (available <= 0 || destination.IsEmpty)
            return 0;
        // Cutting first keeps bytes behind the range out of the result. The cast cannot overflow,
        // as available is below an int length here.
        if (destination.Length > available)
            destination = destination[..(int)available];
        if (destination.Length >= BufferSize)
        {
            ReadExactlyAt(file, destination, start + position);
            position += destination.Length;
            return destination.Length;
        }
        // With bufferCount still 0 this holds for any position, so the first short read allocates
        // the buffer used below.
        if (position < bufferStart || position >= bufferStart + bufferCount)
            Fill();
        // A read stops at the window's edge: with bytes 0 to 4095 loaded and position 4090, a
        // request for 100 returns 6, and the caller must read again.
        var buffered = buffer!.AsSpan((int)(position - bufferStart), (int)Math.Min(bufferStart + bufferCount - position, destination.Length));
        buffered.CopyTo(destination);
        position += buffered.Length;
        return buffered.Length;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => position + offset,
            SeekOrigin.End => length + offset,
            _ => throw new ArgumentOutOfRangeException(nameof(origin)),
        };
        return position;
    }

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing && ownsFile)
            file.Dispose();
        base.Dispose(disposing);
    }

    private void Fill()
    {
        buffer ??= new byte[BufferSize];
        // Near the end the window shrinks: length 10000 and position 9000 load 1000 bytes.
        var count = (int)Math.Min(BufferSize, length - position);
        ReadExactlyAt(file, buffer.AsSpan(0, count), start + position);
        bufferStart = position;
        bufferCount = count;
    }
}
