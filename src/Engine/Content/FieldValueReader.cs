/*
 * Converts JSON values into the .NET values that fields of a declared type can hold. ReadFields
 * finds the field for each member through DescribedFields and calls Read, which picks a method by
 * ValueKinds and comes back to itself for sequence elements and, through ReadFields, for records.
 * References are looked up in objectsById or loaded through Resources. The dictionary belongs to
 * the creator of the reader and must hold its ids before a reference is read, which is why
 * DescriptionReader delays ReadFields until its objects exist.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>Reads field values of a description by the fields' declared types, checking each against what it finds.</summary>
internal sealed class FieldValueReader(string file, IReadOnlyDictionary<int, EngineObject> objectsById)
{
    public const string ReferenceMember = "$ref";
    public const string AssetMember = "$asset";

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fault(...)" inside
    /// an expression.
    /// </summary>
    public ContentFormatException Fault(string place, string problem, Exception? inner = null) => new(file, place, problem, inner);

    /// <summary>Sets the described fields of <paramref name="target"/> from the members of a JSON object.</summary>
    public void ReadFields(JsonElement json, object target, string place)
    {
        Expect(json, JsonValueKind.Object, place, "an object of field values");
        // Fields that the JSON does not mention keep the value the target already has.
        foreach (JsonProperty member in json.EnumerateObject())
        {
            string memberPlace = place + "." + member.Name;
            var field = DescribedFields.Find(target.GetType(), member.Name)
                ?? throw Fault(memberPlace, $"{target.GetType().Name} has no field \"{member.Name}\" that descriptions carry.");
            field.SetValue(target, Read(member.Value, field.FieldType, memberPlace));
        }
    }

    /// <summary>
    /// The boxed result must have the field's own type, or setting the field fails. Hence the cast
    /// to object in the Floating case: without it the conditional would widen the float and box a
    /// double. Null can come back for text, sequences, class records, references and shaders only.
    /// </summary>
    public object? Read(JsonElement json, Type type, string place) => ValueKinds.Of(type) switch
    {
        ValueKind.Boolean => json.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Expected(place, "true or false"),
        },
        ValueKind.Integer => ReadInteger(json, type, place),
        ValueKind.Floating => type == typeof(float) ? (object)ReadFloat(json, place) : ReadDouble(json, place),
        ValueKind.Text => json.ValueKind == JsonValueKind.Null ? null : Expect(json, JsonValueKind.String, place, "a string").GetString(),
        ValueKind.Enumeration => ReadEnum(json, type, place),
        ValueKind.Vector2 => new Vector2(ReadFloats(json, 2, place)),
        ValueKind.Vector3 => new Vector3(ReadFloats(json, 3, place)),
        ValueKind.Vector4 => new Vector4(ReadFloats(json, 4, place)),
        ValueKind.Quaternion => ReadQuaternion(json, place),
        ValueKind.Colour => ReadColour(json, place),
        ValueKind.Rect => ReadRect(json, place),
        ValueKind.Array or ValueKind.List => ReadSequence(json, type, place),
        ValueKind.Record => ReadRecord(json, type, place),
        ValueKind.ObjectReference or ValueKind.ComponentReference or ValueKind.AnyReference or ValueKind.Asset => ReadReference(json, type, place),
        ValueKind.Shader => ReadShader(json, place),
        _ => throw Fault(place, $"values of type {type.Name} cannot be described."),
    };

    public float ReadFloat(JsonElement json, string place)
    {
        double value = ReadDouble(json, place);
        float narrowed = (float)value;
        // 1e39 is finite as a double but infinite as a float, so it is refused. An infinity
        // written out as text is not finite to begin with and passes.
        if (double.IsFinite(value) && !float.IsFinite(narrowed))
            throw Fault(place, $"{value.ToString(CultureInfo.InvariantCulture)} is too large for a float.");
        return narrowed;
    }

    public float[] ReadFloats(JsonElement json, int count, string place)
    {
        Expect(json, JsonValueKind.Array, place, $"an array of {count} numbers");
        // The exact length is required, so a vector with a missing or surplus number is a fault
        // and is not padded or cut.
        if (json.GetArrayLength() != count)
            throw Fault(place, $"expected {count} numbers, found {json.GetArrayLength()}.");
        var floats = new float[count];
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            floats[i] = ReadFloat(item, $"{place}[{i}]");
            i++;
        }
        return floats;
    }

    /// <summary>
    /// The four numbers go to the constructor in file order, without being normalised here.
    /// </summary>
    public Quaternion ReadQuaternion(JsonElement json, string place)
    {
        float[] q = ReadFloats(json, 4, place);
        return new Quaternion(q[0], q[1], q[2], q[3]);
    }

    /// <summary>
    /// Hands the same element back so that a call such as GetString can follow directly.
    /// </summary>
    public JsonElement Expect(JsonElement json, JsonValueKind kind, string place, string what) =>
        json.ValueKind == kind ? json : throw Expected(place, what);

    private Color ReadColour(JsonElement json, string place)
    {
        float[] c = ReadFloats(json, 4, place);
        return new Color(c[0], c[1], c[2], c[3]);
    }

    private Rect ReadRect(JsonElement json, string place)
    {
        float[] r = ReadFloats(json, 4, place);
        return new Rect(r[0], r[1], r[2], r[3]);
    }

    private ContentFormatException Expected(string place, string what) => Fault(place, $"expected {what}.");

    /// <summary>
    /// The result is boxed as the requested type. For a byte field, 300 is read as a long,
    /// ChangeType throws OverflowException, and the empty catch leads on to the fault at the end,
    /// where 1.5 also arrives because neither TryGet call accepts it.
    /// </summary>
    private object ReadInteger(JsonElement json, Type type, string place)
    {
        Expect(json, JsonValueKind.Number, place, $"a whole number ({type.Name})");
        try
        {
            if (json.TryGetInt64(out long signed))
                return Convert.ChangeType(signed, type, CultureInfo.InvariantCulture);
            // Reached by numbers above long.MaxValue, which only an unsigned 64-bit type can hold.
            if (json.TryGetUInt64(out ulong unsigned))
                return Convert.ChangeType(unsigned, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
        }
        throw Fault(place, $"{json.GetRawText()} is not a whole number that fits {type.Name}.");
    }

    private double ReadDouble(JsonElement json, string place)
    {
        // JSON has no number literal for these three values, so they are given as strings.
        if (json.ValueKind == JsonValueKind.String)
        {
            return json.GetString() switch
            {
                "NaN" => double.NaN,
                "Infinity" => double.PositiveInfinity,
                "-Infinity" => double.NegativeInfinity,
                _ => throw Expected(place, "a number (or \"NaN\", \"Infinity\", \"-Infinity\")"),
            };
        }
        Expect(json, JsonValueKind.Number, place, "a number");
        // TryGetDouble can succeed with infinity for a number such as 1e999, so the finite test is
        // needed too.
        return json.TryGetDouble(out double value) && double.IsFinite(value)
            ? value
            : throw Fault(place, $"{json.GetRawText()} is too large for a number.");
    }

    private object ReadEnum(JsonElement json, Type type, string place)
    {
        // A number is taken as the underlying value even if the enum has no name for it; it only
        // has to fit the underlying type.
        if (json.ValueKind == JsonValueKind.Number)
            return Enum.ToObject(type, ReadInteger(json, Enum.GetUnderlyingType(type), place));
        string? name = Expect(json, JsonValueKind.String, place, $"a name of {type.Name}").GetString();
        bool isFlags = type.IsDefined(typeof(FlagsAttribute), false);
        // Enum.TryParse also accepts digits and comma-separated names. The first-character tests
        // turn away text such as "3" or "-1", and IsDefined turns away a combination with no
        // defined value unless the enum is marked as flags.
        if (!string.IsNullOrEmpty(name) && !char.IsAsciiDigit(name[0]) && name[0] != '-'
            && Enum.TryParse(type, name, ignoreCase: false, out object? value) && (isFlags || Enum.IsDefined(type, value)))
        {
            return value;
        }
        throw Fault(place, $"\"{name}\" is not a name of {type.Name} ({string.Join(", ", Enum.GetNames(type))}).");
    }

    private object? ReadSequence(JsonElement json, Type type, string place)
    {
        // Null and an empty array stay distinct: the first gives null, the second an empty
        // collection.
        if (json.ValueKind == JsonValueKind.Null)
            return null;
        Expect(json, JsonValueKind.Array, place, "an array");
        Type element = ValueKinds.ElementOf(type);
        var items = new object?[json.GetArrayLength()];
        int index = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            items[index] = Read(item, element, $"{place}[{index}]");
            index++;
        }
        IList sequence = type.IsArray ? Array.CreateInstance(element, items.Length) : (IList)Activator.CreateInstance(type)!;
        // An array has its full length from the start and throws on Add, while a new list is empty
        // and has no index to assign, so each is filled in its own way.
        for (int i = 0; i < items.Length; i++)
        {
            if (type.IsArray)
                sequence[i] = items[i];
            else
                sequence.Add(items[i]);
        }
        return sequence;
    }

    private object? ReadRecord(JsonElement json, Type type, string place)
    {
        // Null for a struct is not caught here; it falls through to ReadFields, which refuses
        // anything but an object.
        if (json.ValueKind == JsonValueKind.Null && !type.IsValueType)
            return null;
        // Held as object so that a struct is boxed once: ReadFields sets the fields inside that
        // box and the same box is returned. A typed local would be boxed as a copy and lose them.
        object record = Activator.CreateInstance(type)!;
        ReadFields(json, record, place);
        return record;
    }

    /// <summary>A registered shader by its name, or null.</summary>
    private Shader? ReadShader(JsonElement json, string place)
    {
        if (json.ValueKind == JsonValueKind.Null)
            return null;
        string name = Expect(json, JsonValueKind.String, place, "a shader name or null").GetString()!;
        // An unknown name is a fault, so a null result stands only for an explicit null in the
        // file.
        return Shader.Find(name) ?? throw Fault(place, $"no shader named \"{name}\" is registered.");
    }

    private object? ReadReference(JsonElement json, Type type, string place)
    {
        if (json.ValueKind == JsonValueKind.Null)
            return null;
        Expect(json, JsonValueKind.Object, place, $"null, {{\"{ReferenceMember}\": id}} or {{\"{AssetMember}\": \"path\"}}");
        if (json.GetPropertyCount() != 1)
            throw Fault(place, $"a reference has exactly one member, \"{ReferenceMember}\" or \"{AssetMember}\".");
        JsonProperty member = default;
        // Runs exactly once, since the count was checked to be 1.
        foreach (JsonProperty only in json.EnumerateObject())
            member = only;
        ValueKind kind = ValueKinds.Of(type);
        // An Asset type takes only the asset form and a ComponentReference only the id form;
        // ObjectReference and AnyReference take either.
        return member.Name switch
        {
            ReferenceMember when kind != ValueKind.Asset => ReadInFileReference(member.Value, type, place + "." + ReferenceMember),
            AssetMember when kind != ValueKind.ComponentReference => ReadAssetReference(member.Value, type, place + "." + AssetMember),
            _ => throw Fault(place, $"a {type.Name} cannot be given by \"{member.Name}\"."),
        };
    }

    private EngineObject ReadInFileReference(JsonElement json, Type type, string place)
    {
        int id = (int)ReadInteger(json, typeof(int), place);
        if (!objectsById.TryGetValue(id, out EngineObject? target))
            throw Fault(place, $"no object or component in this file has the id {id}.");
        // Derived types are accepted. The id of a game object does not serve for a Transform
        // field, though: the transform needs an id of its own.
        if (!type.IsInstanceOfType(target))
            throw Fault(place, $"the id {id} is a {target.GetType().Name}, not a {type.Name}.");
        return target;
    }

    private object ReadAssetReference(JsonElement json, Type type, string place)
    {
        string path = Expect(json, JsonValueKind.String, place, "a resource path").GetString()!;
        try
        {
            // The declared type is loaded directly when Resources can load it; otherwise, and for
            // AnyReference, the type to load is found from the path.
            Type? kind = ValueKinds.Of(type) == ValueKind.AnyReference || !Resources.CanLoad(type) ? Resources.KindAt(type, path) : type;
            // No kind for the path and no resource loaded end in the same fault. It is thrown
            // inside the try but is none of the three types caught below, so it is not wrapped
            // again.
            return (kind is null ? null : Resources.Load(kind, path)) ?? throw Fault(place, $"there is no {type.Name} resource \"{path}\".");
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or InvalidOperationException)
        {
            throw Fault(place, $"the {type.Name} resource \"{path}\" cannot be loaded: {e.Message}", e);
        }
    }
}
