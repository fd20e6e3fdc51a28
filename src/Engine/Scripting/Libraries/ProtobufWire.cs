/*
 * Maps field types to wire types, so that the encoder writes and the decoder expects the same tag
 * for a field. Types without an arm of their own, such as integers, bools and enums, fall through
 * to varint.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Engine.Scripting;

/// <summary>Wire types of the protocol-buffer field types.</summary>
static class ProtobufWire
{
    public static WireFormat.WireType WireTypeOf(FieldType type) => type switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.SFixed64 => WireFormat.WireType.Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.SFixed32 => WireFormat.WireType.Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireFormat.WireType.LengthDelimited,
        FieldType.Group => WireFormat.WireType.StartGroup,
        _ => WireFormat.WireType.Varint,
    };

    /// <summary>
    /// Packed elements have no separators, so each must show its own end.
    /// </summary>
    public static bool IsPackable(FieldType type) => WireTypeOf(type) is WireFormat.WireType.Varint or WireFormat.WireType.Fixed32 or WireFormat.WireType.Fixed64;
}
