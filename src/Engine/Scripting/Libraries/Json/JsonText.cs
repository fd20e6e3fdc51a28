namespace Engine.Scripting;

/// <summary>A growing buffer of UTF-8 text.</summary>
internal sealed class JsonText
{
    private byte[] buffer = new byte[256];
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

    public byte[] ToArray() => buffer.AsSpan(0, length).ToArray();

    private void Reserve(int more)
    {
        if (length + more > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + more));
    }
}
