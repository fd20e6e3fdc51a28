using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Content;

/// <summary>
/// The fields of a type that descriptions carry and copies take over: public instance fields that are
/// neither read-only nor marked non-serialised, and non-public ones marked <see cref="ContentFieldAttribute"/>,
/// base types first; fields of types that cannot be described are left out. A property's backing field goes by
/// the property's name.
/// </summary>
internal static class DescribedFields
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private const string BackingFieldEnd = ">k__BackingField";

    [ProcessWide("described fields found by type alone")]
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    [ProcessWide("a constant table, never written")]
    private static readonly HashSet<Type> EngineBases =
        [typeof(object), typeof(ValueType), typeof(EngineObject), typeof(Component), typeof(Behaviour), typeof(Transform)];

    public static IReadOnlyList<FieldInfo> Of(Type type) => Cache.GetOrAdd(type, Collect);

    public static FieldInfo? Find(Type type, string name) => Of(type).FirstOrDefault(field => NameOf(field) == name);

    /// <summary>The name descriptions give the field: its own, or its property's for a backing field.</summary>
    public static string NameOf(FieldInfo field)
    {
        int end = field.Name.IndexOf(BackingFieldEnd, StringComparison.Ordinal);
        return field.Name.StartsWith('<') && end > 1 ? field.Name[1..end] : field.Name;
    }

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new Stack<Type>();
        for (Type? current = type; current is not null && !EngineBases.Contains(current); current = current.BaseType)
            chain.Push(current);
        var fields = new List<FieldInfo>();
        foreach (Type declaring in chain)
        {
            foreach (FieldInfo field in declaring.GetFields(Declared).Where(IsCarried))
            {
                fields.RemoveAll(existing => NameOf(existing) == NameOf(field));
                fields.Add(field);
            }
        }
        return fields.ToArray();
    }

    private static bool IsCarried(FieldInfo field) =>
        !field.IsInitOnly && !field.IsLiteral && !field.IsDefined(typeof(NonSerializedAttribute))
        && (field.IsPublic || field.IsDefined(typeof(ContentFieldAttribute)))
        && ValueKinds.Of(field.FieldType) != ValueKind.Unsupported;
}
