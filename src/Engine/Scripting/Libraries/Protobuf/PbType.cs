using FieldKind = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Engine.Scripting;

/// <summary>What a loaded type is, as <c>pb.type</c> names it.</summary>
internal enum PbKind { Message, Enum, Map }

/// <summary>A message, map-entry or enum type loaded into a <see cref="PbSchema"/>.</summary>
internal sealed class PbType(string name, PbKind kind, bool proto3)
{
    /// <summary>The full name with its leading dot.</summary>
    public string Name { get; } = name;

    /// <summary>The name without the package, e.g. "Outer.Inner".</summary>
    public string BaseName { get; init; } = name;

    public PbKind Kind { get; } = kind;

    public bool IsProto3 { get; } = proto3;

    /// <summary>Fields in field-number order.</summary>
    public PbField[] Fields { get; init; } = [];

    public string[] Oneofs { get; init; } = [];

    /// <summary>Enum values in declaration order.</summary>
    public (string Name, int Number)[] Values { get; init; } = [];

    public string KindName => Kind switch { PbKind.Enum => "enum", PbKind.Map => "map", _ => "message" };

    public PbField? Field(string fieldName) => Array.Find(Fields, f => f.Name == fieldName);

    public PbField? Field(int number)
    {
        var low = 0;
        var high = Fields.Length - 1;
        while (low <= high)
        {
            var middle = (low + high) >> 1;
            var at = Fields[middle].Number;
            if (at == number) return Fields[middle];
            if (at < number) low = middle + 1;
            else high = middle - 1;
        }
        return null;
    }

    public int? EnumNumber(string valueName)
    {
        foreach (var (n, number) in Values) if (n == valueName) return number;
        return null;
    }

    public string? EnumName(long number)
    {
        foreach (var (n, value) in Values) if (value == number) return n;
        return null;
    }
}

/// <summary>One field of a loaded message type.</summary>
internal sealed class PbField
{
    private PbType? resolved;
    private int resolvedGeneration = -1;

    public required string Name { get; init; }

    public required byte[] NameBytes { get; init; }

    public required int Number { get; init; }

    public required FieldKind Kind { get; set; }

    /// <summary>The full name of the message or enum type, for such fields.</summary>
    public string? TypeName { get; set; }

    public bool IsRepeated { get; init; }

    public bool IsProto3 { get; init; }

    /// <summary>The packed option, when the descriptor gives one.</summary>
    public bool? PackedOption { get; init; }

    /// <summary>True when the declaration keeps absence apart from the zero value: proto2, oneofs, proto3 optional.</summary>
    public bool ExplicitPresence { get; init; }

    public bool IsPacked => IsRepeated && IsPackable(Kind) && (PackedOption ?? IsProto3);

    /// <summary>True when absence is kept apart from the zero value (proto2, oneofs, messages, proto3 optional).</summary>
    public bool HasPresence => ExplicitPresence || Kind is FieldKind.Message or FieldKind.Group;

    /// <summary>The declared default, when it reads as a value of the field's type.</summary>
    public string? DefaultText { get; set; }

    /// <summary>The index of the oneof in <see cref="PbType.Oneofs"/>, when the field belongs to a real one.</summary>
    public int? Oneof { get; init; }

    public bool IsMessage => Kind == FieldKind.Message;

    public bool IsEnum => Kind == FieldKind.Enum;

    /// <summary>The field's message or enum type in <paramref name="schema"/>, or null when it is not loaded.</summary>
    public PbType? Type(PbSchema schema)
    {
        if (TypeName is null) return null;
        if (resolvedGeneration != schema.Generation)
        {
            resolved = schema.Find(TypeName);
            resolvedGeneration = schema.Generation;
        }
        return resolved;
    }

    public bool IsMap(PbSchema schema) => IsRepeated && IsMessage && Type(schema)?.Kind == PbKind.Map;

    public string KindName => Kind switch
    {
        FieldKind.Double => "double",
        FieldKind.Float => "float",
        FieldKind.Int64 => "int64",
        FieldKind.Uint64 => "uint64",
        FieldKind.Int32 => "int32",
        FieldKind.Fixed64 => "fixed64",
        FieldKind.Fixed32 => "fixed32",
        FieldKind.Bool => "bool",
        FieldKind.String => "string",
        FieldKind.Group => "group",
        FieldKind.Message => "message",
        FieldKind.Bytes => "bytes",
        FieldKind.Uint32 => "uint32",
        FieldKind.Enum => "enum",
        FieldKind.Sfixed32 => "sfixed32",
        FieldKind.Sfixed64 => "sfixed64",
        FieldKind.Sint32 => "sint32",
        FieldKind.Sint64 => "sint64",
        _ => "unknown",
    };

    public WireType WireType => WireTypeOf(Kind);

    public static WireType WireTypeOf(FieldKind kind) => kind switch
    {
        FieldKind.Double or FieldKind.Fixed64 or FieldKind.Sfixed64 => WireType.Fixed64,
        FieldKind.Float or FieldKind.Fixed32 or FieldKind.Sfixed32 => WireType.Fixed32,
        FieldKind.String or FieldKind.Bytes or FieldKind.Message => WireType.LengthDelimited,
        FieldKind.Group => WireType.StartGroup,
        _ => WireType.Varint,
    };

    public static bool IsPackable(FieldKind kind) => WireTypeOf(kind) is WireType.Varint or WireType.Fixed32 or WireType.Fixed64;

    public bool Is64Bit => Kind is FieldKind.Int64 or FieldKind.Uint64 or FieldKind.Sint64 or FieldKind.Fixed64 or FieldKind.Sfixed64;
}
