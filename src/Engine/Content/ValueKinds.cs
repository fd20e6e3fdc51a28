using System.Collections.Concurrent;
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Content;

/// <summary>Sorts field types into the kinds of value that descriptions carry.</summary>
internal static class ValueKinds
{
    // The kinds are kept boxed: a table of reference values runs the runtime's precompiled code, where one of enum
    // values would be compiled at start.
    [ProcessWide("value kinds found by type alone")]
    private static readonly ConcurrentDictionary<Type, object> Known = new();

    [ProcessWide("a constant table, never written")]
    private static readonly HashSet<Type> Integers =
        [typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint), typeof(long), typeof(ulong)];

    /// <summary>The kind of a type. Types with a resource loader count as assets from the moment the loader is registered.</summary>
    public static ValueKind Of(Type type)
    {
        var kind = (ValueKind)Known.GetOrAdd(type, static type => Classify(type));
        return kind == ValueKind.Unsupported && Resources.CanLoad(type) ? ValueKind.Asset : kind;
    }

    /// <summary>The element type of an array or list type.</summary>
    public static Type ElementOf(Type sequence) => sequence.IsArray ? sequence.GetElementType()! : sequence.GetGenericArguments()[0];

    private static ValueKind Classify(Type type)
    {
        if (type == typeof(bool))
            return ValueKind.Boolean;
        if (Integers.Contains(type))
            return ValueKind.Integer;
        if (type == typeof(float) || type == typeof(double))
            return ValueKind.Floating;
        if (type == typeof(string))
            return ValueKind.Text;
        if (type.IsEnum)
            return ValueKind.Enumeration;
        if (type == typeof(Vector2))
            return ValueKind.Vector2;
        if (type == typeof(Vector3))
            return ValueKind.Vector3;
        if (type == typeof(Vector4))
            return ValueKind.Vector4;
        if (type == typeof(Quaternion))
            return ValueKind.Quaternion;
        if (type == typeof(Color))
            return ValueKind.Colour;
        if (type == typeof(Rect))
            return ValueKind.Rect;
        if (type == typeof(Shader))
            return ValueKind.Shader;
        if (type == typeof(EngineObject))
            return ValueKind.AnyReference;
        if (type == typeof(GameObject))
            return ValueKind.ObjectReference;
        if (typeof(Component).IsAssignableFrom(type))
            return ValueKind.ComponentReference;
        if (IsSharedAsset(type))
            return ValueKind.Asset;
        if (type.IsArray && type.GetArrayRank() == 1)
            return Of(type.GetElementType()!) == ValueKind.Unsupported ? ValueKind.Unsupported : ValueKind.Array;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return Of(type.GetGenericArguments()[0]) == ValueKind.Unsupported ? ValueKind.Unsupported : ValueKind.List;
        return IsRecord(type) ? ValueKind.Record : ValueKind.Unsupported;
    }

    /// <summary>Engine objects outside scenes (meshes, materials, textures, sprites...) and font sets: shared, never copied.</summary>
    private static bool IsSharedAsset(Type type) =>
        typeof(EngineObject).IsAssignableFrom(type) || type == typeof(FontSet);

    /// <summary>Plain data types of the game: marked serialisable, concrete, constructible, not engine objects nor framework types.</summary>
    private static bool IsRecord(Type type) =>
        type.IsDefined(typeof(SerializableAttribute), inherit: false) && !type.IsAbstract && !type.IsGenericTypeDefinition && !typeof(EngineObject).IsAssignableFrom(type)
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null);
}
