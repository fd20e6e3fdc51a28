/*
 * Turns an object's fields into JSON by walking them recursively. WriteFields emits one JSON
 * object per source and hands each field to Write, which picks the form by the field's declared
 * type; records lead back into WriteFields, and sequences back into Write element by element.
 * References are not followed: they become an id from the given map or a resource path. The place
 * string grows along the way, as in "Root.items[2].count", and serves only the error messages.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>Writes field values the way <see cref="FieldValueReader"/> reads them.</summary>
internal sealed class FieldValueWriter(Utf8JsonWriter json, IReadOnlyDictionary<EngineObject, int> idsInFile)
{
    /// <summary>
    /// The top object has depth 0 and each record adds one, so 32 nested records pass and the 33rd
    /// throws. Sequences add nothing. Without the limit, a record that holds itself would recurse
    /// until the stack overflows.
    /// </summary>
    private const int MaxRecordDepth = 32;

    public void WriteFields(object source, string place, int depth = 0)
    {
        if (depth > MaxRecordDepth)
            throw new InvalidOperationException($"{place}: records nest deeper than {MaxRecordDepth} levels; is a record inside itself?");
        json.WriteStartObject();
        foreach (var field in DescribedFields.Of(source.GetType()))
        {
            string name = DescribedFields.NameOf(field);
            json.WritePropertyName(name);
            Write(field.GetValue(source), field.FieldType, place + "." + name, depth);
        }
        json.WriteEndObject();
    }

    public void Write(object? value, Type type, string place, int depth = 0)
    {
        switch (ValueKinds.Of(type))
        {
            case ValueKind.Boolean:
                json.WriteBooleanValue((bool)value!);
                break;
            // Convert.ToInt64 throws for values above long.MaxValue, so ulong takes its own
            // overload; the other integer types all fit in a long.
            case ValueKind.Integer when value is ulong unsigned:
                json.WriteNumberValue(unsigned);
                break;
            case ValueKind.Integer:
                json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            // A float stays a float: 0.1f is written as 0.1, while widened to double it would come
            // out as 0.10000000149011612. Unboxing it as double, as the next case does, would
            // throw.
            case ValueKind.Floating when value is float single:
                WriteNumber(single);
                break;
            case ValueKind.Floating:
                WriteNumber((double)value!);
                break;
            case ValueKind.Text when value is null:
                json.WriteNullValue();
                break;
            case ValueKind.Text:
                json.WriteStringValue((string)value);
                break;
            case ValueKind.Enumeration:
                WriteEnum((Enum)value!);
                break;
            case ValueKind.Vector2:
                var v2 = (Vector2)value!;
                WriteNumbers(v2.X, v2.Y);
                break;
            case ValueKind.Vector3:
                var v3 = (Vector3)value!;
                WriteNumbers(v3.X, v3.Y, v3.Z);
                break;
            case ValueKind.Vector4:
                var v4 = (Vector4)value!;
                WriteNumbers(v4.X, v4.Y, v4.Z, v4.W);
                break;
            case ValueKind.Quaternion:
                var q = (Quaternion)value!;
                WriteNumbers(q.X, q.Y, q.Z, q.W);
                break;
            case ValueKind.Colour:
                var c = (Color)value!;
                WriteNumbers(c.R, c.G, c.B, c.A);
                break;
            case ValueKind.Rect:
                var r = (Rect)value!;
                WriteNumbers(r.X, r.Y, r.Width, r.Height);
                break;
            case ValueKind.Array or ValueKind.List:
                WriteSequence((IList?)value, ValueKinds.ElementOf(type), place, depth);
                break;
            case ValueKind.Record when value is null:
                json.WriteNullValue();
                break;
            case ValueKind.Record:
                WriteFields(value, place, depth + 1);
                break;
            case ValueKind.Shader when value is null:
                json.WriteNullValue();
                break;
            case ValueKind.Shader:
                json.WriteStringValue(((Shader)value).Name);
                break;
            default:
                WriteReference(value, type, place);
                break;
        }
    }

    public void WriteNumbers(params float[] values)
    {
        json.WriteStartArray();
        foreach (float value in values)
            WriteNumber(value);
        json.WriteEndArray();
    }

    private void WriteNumber(float value)
    {
        if (float.IsFinite(value))
            json.WriteNumberValue(value);
        else
            WriteNonFinite(value);
    }

    private void WriteNumber(double value)
    {
        if (double.IsFinite(value))
            json.WriteNumberValue(value);
        else
            WriteNonFinite(value);
    }

    /// <summary>
    /// JSON has no such numbers and Utf8JsonWriter refuses them by default, so they become strings.
    /// NaN is tested first because NaN &gt; 0 is false and would otherwise give "-Infinity".
    /// </summary>
    private void WriteNonFinite(double value) =>
        json.WriteStringValue(double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");

    private void WriteEnum(Enum value)
    {
        string name = value.ToString();
        // ToString gives digits when no name fits: 7 in an enum that names only 0 and 1 gives "7".
        // Names cannot start with a digit or a minus, so the first character tells the two apart.
        // Decimal holds the full range of both long and ulong.
        if (char.IsAsciiDigit(name[0]) || name[0] == '-')
            json.WriteNumberValue(Convert.ToDecimal(value, CultureInfo.InvariantCulture));
        else
            json.WriteStringValue(name);
    }

    private void WriteSequence(IList? sequence, Type element, string place, int depth)
    {
        if (sequence is null)
        {
            json.WriteNullValue();
            return;
        }
        json.WriteStartArray();
        for (int i = 0; i < sequence.Count; i++)
            Write(sequence[i], element, $"{place}[{i}]", depth);
        json.WriteEndArray();
    }

    private void WriteReference(object? value, Type type, string place)
    {
        // A destroyed object still exists as a .NET object, so it needs its own test to be written
        // as an empty reference.
        if (value is null || value is EngineObject { IsDestroyed: true })
        {
            json.WriteNullValue();
            return;
        }
        json.WriteStartObject();
        // The id map comes first, so an object in it is written by id even if it also has a
        // resource path. A component outside the map throws without a path being looked up.
        if (value is EngineObject target && idsInFile.TryGetValue(target, out int id))
            json.WriteNumber(FieldValueReader.ReferenceMember, id);
        else if (value is not Component && Resources.PathOf(value) is { } path)
            json.WriteString(FieldValueReader.AssetMember, ReadsBack(value, type, path, place));
        else
            throw new InvalidOperationException($"{place}: {value} is neither part of what is written nor a loaded resource.");
        json.WriteEndObject();
    }

    /// <summary>The path of a loaded resource, refused when a field of several kinds would read the path back as another kind.</summary>
    private static string ReadsBack(object value, Type type, string path, string place) =>
        ValueKinds.Of(type) != ValueKind.AnyReference || Resources.KindAt(type, path) == value.GetType()
            ? path
            : throw new InvalidOperationException($"{place}: {value} was loaded from \"{path}\" as a {value.GetType().Name}, which that path does not read back as.");
}
