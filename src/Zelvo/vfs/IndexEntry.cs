using Engine.Scripting;

namespace Zelvo;

/// <summary>One entry of an index: the object's SHA-1, the path hash of its virtual path, its size and its type.</summary>
[ScriptFacing]
public sealed class IndexEntry
{
    private string? mHashedPath;

    internal IndexEntry(byte[] hash, ulong path, uint size, IndexEntryType type)
    {
        Hash = hash;
        Path = path;
        Size = size;
        Type = type;
    }

    public byte[] Hash { get; }

    public ulong Path { get; }

    public uint Size { get; }

    public IndexEntryType Type { get; }

    /// <summary>The hashed path of <see cref="Hash"/>, formatted on first use.</summary>
    public string HashedPath => mHashedPath ??= IndexFile.GetHashedPath(Hash);

    /// <summary>Two entries are equal when they name the same content: the same size and the same SHA-1 bytes.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
            return true;
        return obj is IndexEntry other && Size == other.Size && BinaryHelper.AreEqual(Hash, other.Hash);
    }

    public override int GetHashCode()
    {
        var code = new HashCode();
        code.Add(Size);
        code.AddBytes(Hash);
        return code.ToHashCode();
    }
}
