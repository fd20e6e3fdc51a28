using System.Buffers;

namespace Engine.Scripting;

/// <summary>A growing buffer of UTF-8 text, in arrays of the shared pool until it is disposed.</summary>
internal sealed class JsonText : IDisposable
{
    private byte[] buffer = ArrayPool<byte>.Shared.Rent(4096);
    private int length;

    public void Append(byte value)
    {
        Reserve(1);
        buffer[length++] = value;
    }

    public void Append(ReadOnlySpan<byte> bytes)
    {
        Reserve(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(length));
        length += bytes.Length;
    }

    public void Spaces(int count)
    {
        Reserve(count);
        buffer.AsSpan(length, count).Fill((byte)' ');
        length += count;
    }

    /// <summary>Room for at least <paramref name="count"/> more bytes, kept by <see cref="Advance"/>.</summary>
    public Span<byte> Free(int count)
    {
        Reserve(count);
        return buffer.AsSpan(length);
    }

    public void Advance(int count) => length += count;

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    public void Dispose()
    {
        ArrayPool<byte>.Shared.Return(buffer);
        buffer = [];
        length = 0;
    }

    private void Reserve(int more)
    {
        if (length + more <= buffer.Length) return;
        var larger = ArrayPool<byte>.Shared.Rent(Math.Max(buffer.Length * 2, length + more));
        buffer.AsSpan(0, length).CopyTo(larger);
        ArrayPool<byte>.Shared.Return(buffer);
        buffer = larger;
    }
}
