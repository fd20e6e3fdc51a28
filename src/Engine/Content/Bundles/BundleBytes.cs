using System.Buffers;

namespace Engine.Content;

/// <summary>Reads a bundle's bytes out of a stream, refusing streams longer than a bundle may be.</summary>
internal sealed class BundleBytes
{
    private const int ChunkBytes = 1 << 20;

    private readonly Stream stream;
    private readonly ArrayBufferWriter<byte> received = new();

    public BundleBytes(Stream stream)
    {
        this.stream = stream;
        if (stream.CanSeek)
        {
            long remaining = stream.Length - stream.Position;
            if (remaining > AssetBundleFormat.MaxBundleBytes)
                throw TooLong();
            Expected = remaining;
        }
    }

    /// <summary>The length the stream announces, or null when it cannot tell.</summary>
    public long? Expected { get; }

    public bool IsComplete { get; private set; }

    public float Progress => IsComplete ? 1f : Expected is { } total && total > 0 ? (float)(received.WrittenCount / (double)total) : 0f;

    public static byte[] ReadAll(Stream stream)
    {
        var bytes = new BundleBytes(stream);
        while (!bytes.IsComplete)
            bytes.ReadChunk();
        return bytes.ToArray();
    }

    /// <summary>Reads up to one chunk; <see cref="IsComplete"/> once the stream has ended.</summary>
    public void ReadChunk()
    {
        var buffer = new byte[ChunkBytes];
        int total = 0;
        while (total < buffer.Length)
        {
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
            {
                IsComplete = true;
                break;
            }
            total += read;
        }
        if (received.WrittenCount + (long)total > AssetBundleFormat.MaxBundleBytes)
            throw TooLong();
        received.Write(buffer.AsSpan(0, total));
    }

    public byte[] ToArray() => received.WrittenSpan.ToArray();

    private static InvalidDataException TooLong() => new($"the stream is longer than {AssetBundleFormat.MaxBundleBytes} bytes.");
}
