/*
 * Finds by reflection the static fields that can carry state. Assemblies are gathered by following
 * references from the player's assembly; Types and StateFields then narrow them down to fields,
 * and IsImmutable decides which read-only fields may be left out. The assembly list is built once,
 * on first use, and IsImmutable reads it too. InstanceFields also serves StateFingerprint and
 * StaticPlanter, which walk objects field by field.
 */
using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

namespace Zelvo.Player.Tests.Assemblies;

/// <summary>
/// The assemblies of the game (the engine and every assembly the player builds on that references it, the player
/// included) and the static fields in them that hold state: not constants, not read-only fields of immutable types.
/// </summary>
internal static class GameStatics
{
    public const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Library types that hold nothing a world could change once built, with the reason for each.</summary>
    private static readonly Dictionary<Type, string> KnownImmutable = new()
    {
        [typeof(Lock)] = "a gate carries no data",
        [typeof(Regex)] = "a compiled pattern never changes",
        [typeof(Encoding)] = "an encoding is immutable",
        [typeof(StringComparer)] = "a comparer is immutable",
        [typeof(ReferenceEqualityComparer)] = "a comparer is immutable",
        [typeof(JsonSerializerOptions)] = "options are frozen by their first use and never set afterwards",
        [typeof(System.Buffers.SearchValues<char>)] = "a search set is immutable",
        [typeof(System.Buffers.SearchValues<byte>)] = "a search set is immutable",
        [typeof(CompositeFormat)] = "a parsed format is immutable",
        [typeof(JsonWriterOptions)] = "options are copied by value and never set afterwards",
    };

    private static readonly Lazy<Assembly[]> AllAssemblies = new(FindAssemblies);

    public static IReadOnlyList<Assembly> Assemblies => AllAssemblies.Value;

    /// <summary>
    /// GetTypes returns nested types as well, so StateFields need not descend into them.
    /// </summary>
    public static IEnumerable<Type> Types(Assembly assembly) => assembly.GetTypes().Where(type => !IsCompilerGenerated(type));

    /// <summary>The fields of the type (not of its nested types) that can hold state.</summary>
    public static IEnumerable<FieldInfo> StateFields(Type type) =>
        type.GetFields(Statics).Where(field => !field.IsLiteral && !(field.IsInitOnly && IsImmutable(field.FieldType, [])));

    public static string Name(FieldInfo field) => field.DeclaringType!.FullName + "." + field.Name + " (" + field.FieldType.Name + ")";

    /// <summary>
    /// Walks the references from the player outwards. An assembly that does not reference the
    /// engine is dropped along with its own references, so one reachable only through it is not
    /// found.
    /// </summary>
    private static Assembly[] FindAssemblies()
    {
        Assembly engine = typeof(EngineWorld).Assembly;
        var found = new List<Assembly>();
        var pending = new Queue<Assembly>([typeof(PlayerScenes).Assembly]);
        while (pending.TryDequeue(out Assembly? assembly))
        {
            // Several assemblies can name the same reference, so it may be queued more than once.
            if (found.Contains(assembly))
                continue;
            bool referencesEngine = assembly == engine || assembly.GetReferencedAssemblies().Any(name => name.Name == engine.GetName().Name);
            if (!referencesEngine)
                continue;
            found.Add(assembly);
            // The engine is taken in but its references are not followed. The others give only
            // names, which Load turns into assemblies.
            if (assembly != engine)
                foreach (AssemblyName name in assembly.GetReferencedAssemblies())
                    pending.Enqueue(Assembly.Load(name));
        }
        // A fixed order, whatever order the references came in; StaticPlanter takes the first
        // matching type it meets in this list.
        return [.. found.OrderBy(assembly => assembly.GetName().Name, StringComparer.Ordinal)];
    }

    /// <summary>
    /// The attribute alone is not enough: the name must also start with '&lt;', as those of closure
    /// and iterator classes do.
    /// </summary>
    public static bool IsCompilerGenerated(Type type) =>
        type.IsDefined(typeof(CompilerGeneratedAttribute), false) && type.Name.StartsWith('<');

    private static bool IsImmutable(Type type, HashSet<Type> visiting)
    {
        // A field typed object may hold anything, so it is the one type in this test that answers
        // false.
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || typeof(Type).IsAssignableFrom(type)
            || typeof(Delegate).IsAssignableFrom(type) || type == typeof(object))
            return type != typeof(object);
        // Derived types match too: UTF8Encoding passes through the entry for Encoding.
        if (KnownImmutable.Keys.Any(known => known.IsAssignableFrom(type)))
            return true;
        // A read-only field fixes the array reference, not its elements.
        if (type.IsArray || type.IsPointer || type.IsByRef)
            return false;
        // The container is only as immutable as its contents: ImmutableArray of int passes,
        // ImmutableArray of int[] fails.
        if (type.IsGenericType && IsImmutableCollection(type.GetGenericTypeDefinition()))
            return type.GetGenericArguments().All(argument => IsImmutable(argument, visiting));
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return IsImmutable(underlying, visiting);
        // Ends the recursion for a type that refers to itself. Answering true hides nothing, since
        // a false from any other field still makes the whole result false.
        if (!visiting.Add(type))
            return true;
        // A class must be sealed, because a field of an open type could hold a subclass with
        // writable fields. Struct fields need not be read-only, as the read-only field around the
        // struct keeps them from being set.
        bool ownOrValue = type.IsValueType || (type.IsSealed && Assemblies.Contains(type.Assembly));
        return ownOrValue && InstanceFields(type).All(field => (type.IsValueType || field.IsInitOnly) && IsImmutable(field.FieldType, visiting));
    }

    private static bool IsImmutableCollection(Type definition) =>
        definition == typeof(ImmutableArray<>) || definition == typeof(FrozenSet<>) || definition == typeof(FrozenDictionary<,>)
        || definition.Namespace == typeof(ImmutableList<>).Namespace;

    /// <summary>
    /// Reflection does not return a base class's private fields when asked on the derived type, so
    /// each level is asked for its own.
    /// </summary>
    public static IEnumerable<FieldInfo> InstanceFields(Type type)
    {
        for (Type? current = type; current is not null && current != typeof(object) && current != typeof(ValueType); current = current.BaseType)
            foreach (FieldInfo field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return field;
    }
}
