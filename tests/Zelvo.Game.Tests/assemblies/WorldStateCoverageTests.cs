/*
 * Scans the static fields of three assemblies by reflection and fails on those that can change yet
 * carry no mark saying who resets them or why they outlive a world. A field passes if it is a
 * constant, if it is readonly with a type that IsImmutable proves deeply unchangeable, or if
 * IsCovered finds a mark on it or around it. A second theory checks the other half of the
 * contract, that a type marked as world state really has its reset.
 */
using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Engine.Fixtures;

namespace Zelvo.Game.Tests.Assemblies;

/// <summary>
/// Every static field of the engine, the framework and the game components that can change is either state of the
/// engine world (its type carries a reset the world calls) or marked as deliberately process-wide with a reason.
/// </summary>
public class WorldStateCoverageTests
{
    /// <summary>
    /// DeclaredOnly reports a field at the type that declares it, not again at its subclasses.
    /// </summary>
    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static TheoryData<string> Assemblies => ["Engine", "Zelvo", "Zelvo.Game"];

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

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_mutable_static_belongs_to_world_state_or_says_why_it_is_process_wide(string assemblyName)
    {
        Assembly assembly = Assembly.Load(assemblyName);
        // Readonly alone is not enough: a readonly array or Dictionary can still change inside, so
        // the field's type is examined too, with a new visiting set for each field.
        var uncovered = assembly.GetTypes()
            .Where(type => !IsCompilerGenerated(type))
            .SelectMany(type => type.GetFields(StaticFields))
            .Where(field => !field.IsLiteral && !(field.IsInitOnly && IsImmutable(field.FieldType, [])))
            .Where(field => !IsCovered(field))
            .Select(field => field.DeclaringType!.FullName + "." + field.Name + " (" + field.FieldType.Name + ")")
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(uncovered.Count == 0,
            "Mutable statics outside the engine world; mark the owning type [WorldState] with a reset, or the field [ProcessWide(reason)]:\n"
            + string.Join("\n", uncovered));
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_world_state_type_has_the_reset_its_mark_names(string assemblyName)
    {
        foreach (Type type in Assembly.Load(assemblyName).GetTypes())
            if (type.GetCustomAttribute<WorldStateAttribute>() is { } mark)
                Assert.NotNull(EngineState.ResetOf(type, mark));
    }

    /// <summary>
    /// A mark on an enclosing type covers the types nested in it, hence the walk outwards. A mark
    /// on a base class does not count, because the lookups on types pass false for inheritance.
    /// </summary>
    private static bool IsCovered(FieldInfo field)
    {
        if (field.IsDefined(typeof(ProcessWideAttribute)))
            return true;
        for (Type? owner = field.DeclaringType; owner is not null; owner = owner.DeclaringType)
            if (owner.IsDefined(typeof(WorldStateAttribute), false) || owner.IsDefined(typeof(ProcessWideAttribute), false))
                return true;
        return false;
    }

    /// <summary>
    /// Both conditions are needed: a type that has the attribute but an ordinary name is still
    /// checked. Backing fields of static auto-properties are checked as well, since they sit in the
    /// ordinary type.
    /// </summary>
    private static bool IsCompilerGenerated(Type type) =>
        type.IsDefined(typeof(CompilerGeneratedAttribute), false) && type.Name.StartsWith('<');

    /// <summary>
    /// Decides from the declared type alone, so a field declared as object or as an interface fails
    /// whatever it holds at run time.
    /// </summary>
    private static bool IsImmutable(Type type, HashSet<Type> visiting)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || typeof(Type).IsAssignableFrom(type)
            || typeof(Delegate).IsAssignableFrom(type) || type == typeof(object))
            return type != typeof(object);
        // Subclasses of a listed type pass too, for example UTF8Encoding through Encoding.
        if (KnownImmutable.Keys.Any(known => known.IsAssignableFrom(type)))
            return true;
        if (type.IsArray || type.IsPointer || type.IsByRef)
            return false;
        if (type.IsGenericType && IsImmutableCollection(type.GetGenericTypeDefinition()))
            return type.GetGenericArguments().All(argument => IsImmutable(argument, visiting));
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return IsImmutable(underlying, visiting);
        // A type met before is taken as fine, which ends the recursion on self-referencing types.
        // Nothing is lost: a bad field found on the first visit already makes the whole answer
        // false.
        if (!visiting.Add(type))
            return true;
        // An unsealed class could be replaced by a mutable subclass, so classes must be sealed and
        // from the three assemblies. A struct's own fields need not be readonly, because the
        // readonly field holding the struct already protects them.
        bool ownOrValue = type.IsValueType || (type.IsSealed && IsOwnAssembly(type.Assembly));
        return ownOrValue && InstanceFields(type).All(field => (type.IsValueType || field.IsInitOnly) && IsImmutable(field.FieldType, visiting));
    }

    private static bool IsImmutableCollection(Type definition) =>
        definition == typeof(ImmutableArray<>) || definition == typeof(FrozenSet<>) || definition == typeof(FrozenDictionary<,>)
        || definition.Namespace == typeof(ImmutableList<>).Namespace;

    private static bool IsOwnAssembly(Assembly assembly) => assembly.GetName().Name is "Engine" or "Zelvo" or "Zelvo.Game";

    private static IEnumerable<FieldInfo> InstanceFields(Type type)
    {
        // Private fields of base classes are not returned for a derived type, so each level is
        // read separately.
        for (Type? current = type; current is not null && current != typeof(object) && current != typeof(ValueType); current = current.BaseType)
            foreach (FieldInfo field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return field;
    }
}
