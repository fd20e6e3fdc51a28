using System.Buffers.Binary;
using System.Text;

namespace Zelvo;

public sealed partial class PkgFile
{
    public enum BlockFlags : byte
    {
        Plain = 0,
        Compressed = 1,
    }

    /// <summary>The 20-byte header at offset 0.</summary>
    public struct FileHeader
    {
        public const string ExpectedMagic = "PKG";
        public const int Size = 20;

        public string Magic;
        public byte Version;
        public int HashTablePosition;
        public int HashTableItemCount;
        public int BlockTablePosition;
        public int BlockTableItemCount;

        /// <summary>Reads the header; the magic is three raw bytes, and a shorter stream ends with end-of-stream.</summary>
        public static FileHeader Read(BinaryReader reader)
        {
            var magic = reader.ReadBytes(ExpectedMagic.Length);
            if (magic.Length < ExpectedMagic.Length)
                throw new EndOfStreamException($"package ends inside its magic after {magic.Length} bytes");
            return new FileHeader
            {
                Magic = Encoding.UTF8.GetString(magic),
                Version = reader.ReadByte(),
                HashTablePosition = reader.ReadInt32(),
                HashTableItemCount = reader.ReadInt32(),
                BlockTablePosition = reader.ReadInt32(),
                BlockTableItemCount = reader.ReadInt32(),
            };
        }

        /// <summary>Writes the characters of <see cref="Magic"/> whatever its length, then the other fields.</summary>
        public readonly void Write(BinaryWriter writer)
        {
            writer.Write(Encoding.UTF8.GetBytes(Magic));
            writer.Write(Version);
            writer.Write(HashTablePosition);
            writer.Write(HashTableItemCount);
            writer.Write(BlockTablePosition);
            writer.Write(BlockTableItemCount);
        }
    }

    /// <summary>One block: 8 bytes below version 2, 9 bytes (with the flags byte) from version 2 on.</summary>
    public struct BlockTableItem
    {
        public int Position;
        public int Size;
        public BlockFlags Flags;

        public readonly bool IsCompressed => ((byte)Flags & (byte)BlockFlags.Compressed) != 0;

        public static int SizeFor(byte version) => HasFlags(version) ? 9 : 8;

        /// <summary>Reads an item from the start of <paramref name="bytes"/>, which hold at least <see cref="SizeFor"/> bytes.</summary>
        public static BlockTableItem Read(ReadOnlySpan<byte> bytes, byte version) => new()
        {
            Position = BinaryPrimitives.ReadInt32LittleEndian(bytes),
            Size = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]),
            Flags = HasFlags(version) ? (BlockFlags)bytes[8] : BlockFlags.Plain,
        };

        public readonly void Write(BinaryWriter writer, byte version)
        {
            writer.Write(Position);
            writer.Write(Size);
            if (HasFlags(version))
                writer.Write((byte)Flags);
        }

        private static bool HasFlags(byte version) => version > 1;
    }

    /// <summary>One 12-byte hash item: a path hash and the 0-based index of its block.</summary>
    public struct HashTableItem
    {
        public const int Size = 12;

        public ulong Hash;
        public int BlockIndex;

        /// <summary>Reads an item from the start of <paramref name="bytes"/>, which hold at least <see cref="Size"/> bytes.</summary>
        public static HashTableItem Read(ReadOnlySpan<byte> bytes) => new()
        {
            Hash = BinaryPrimitives.ReadUInt64LittleEndian(bytes),
            BlockIndex = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]),
        };

        public readonly void Write(BinaryWriter writer)
        {
            writer.Write(Hash);
            writer.Write(BlockIndex);
        }
    }
}
