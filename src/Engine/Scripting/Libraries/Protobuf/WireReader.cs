/*
 * Decodes the wire format from a span by advancing one shared Position. A caller reads a Tag, then
 * either the value its wire type calls for or Skip to pass over it. Every read ends in Varint or
 * Take, which check the remaining bytes and throw InvalidDataException when they run out. Byte
 * positions in the messages are 1-based.
 */
using System.Buffers.Binary;

namespace Engine.Scripting;

/// <summary>The wire types of the protocol-buffer format.</summary>
internal enum WireType { Varint = 0, Fixed64 = 1, LengthDelimited = 2, StartGroup = 3, EndGroup = 4, Fixed32 = 5 }

/// <summary>Reads the protocol-buffer wire format from a span; every read checks what is left.</summary>
internal ref struct WireReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> data = data;

    public int Position { get; set; }

    public readonly bool AtEnd => Position >= data.Length;

    public ulong Varint()
    {
        ulong value = 0;
        // Seven bits per byte, lowest group first: AC 02 gives 0x2C + (2 << 7) = 300. The tenth
        // byte has shift 63, so only its lowest bit survives.
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (Position >= data.Length) throw new InvalidDataException($"a varint runs past the end at byte {Position + 1}");
            var b = data[Position++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        throw new InvalidDataException($"a varint is longer than 10 bytes at byte {Position}");
    }

    public uint Fixed32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public ulong Fixed64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public ReadOnlySpan<byte> LengthDelimited()
    {
        var length = Varint();
        // Compared as ulong before the cast to int, since a huge length could otherwise turn
        // negative or small.
        if (length > (ulong)(data.Length - Position)) throw new InvalidDataException($"a length of {length} runs past the end at byte {Position + 1}");
        return Take((int)length);
    }

    public ReadOnlySpan<byte> Take(int count)
    {
        // Subtracting from the length, rather than adding count to Position, keeps a large count
        // from overflowing the check.
        if (count < 0 || count > data.Length - Position) throw new InvalidDataException($"{count} bytes run past the end at byte {Position + 1}");
        var part = data.Slice(Position, count);
        Position += count;
        return part;
    }

    /// <summary>Reads a tag: the field number and the wire type.</summary>
    public (int Number, WireType Type) Tag()
    {
        // The low three bits are the wire type and the rest the number: 0x12 gives field 2,
        // LengthDelimited. Types 6 and 7 are not rejected here but by Skip.
        var tag = Varint();
        var number = tag >> 3;
        if (number == 0 || number > int.MaxValue) throw new InvalidDataException($"invalid field number {number} at byte {Position}");
        return ((int)number, (WireType)(tag & 7));
    }

    /// <summary>Skips one value of <paramref name="type"/>; groups are skipped with what they hold.</summary>
    public void Skip(WireType type, int number, int depth = 0)
    {
        // Expects the tag to have been read already; number matters only for a group, whose end
        // tag must repeat it.
        switch (type)
        {
            case WireType.Varint: Varint(); break;
            case WireType.Fixed64: Take(8); break;
            case WireType.LengthDelimited: LengthDelimited(); break;
            case WireType.Fixed32: Take(4); break;
            case WireType.StartGroup:
                // Each nested group is one more recursive call, so the limit keeps deeply nested
                // input from exhausting the stack.
                if (depth >= 100) throw new InvalidDataException("groups nest too deeply");
                while (true)
                {
                    var (inner, innerType) = Tag();
                    if (innerType == WireType.EndGroup)
                    {
                        if (inner != number) throw new InvalidDataException($"group {number} ends with the end of group {inner}");
                        return;
                    }
                    Skip(innerType, inner, depth + 1);
                }
            // An EndGroup without an open group also arrives here, because the loop above consumes
            // the matching ones.
            default: throw new InvalidDataException($"invalid wire type {(int)type} at byte {Position}");
        }
    }
}
