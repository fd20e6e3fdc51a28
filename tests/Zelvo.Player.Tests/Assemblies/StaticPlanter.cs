/*
 * Changes static fields so that they differ from what they held. TryPlant is the entry: a writable
 * field gets another value from TryOther, while a read-only one keeps its object, whose content
 * TryChangeInside alters in place. Both draw on TryCreate for new objects and call each other's
 * helpers for elements and struct fields. The old value is not kept or put back, so a planted
 * field stays changed.
 */
using System.Collections;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zelvo.Player.Tests.Assemblies;

/// <summary>
/// Puts a value other than the current one into a static field: a different number, text, flag or enum member; null
/// for an object and a new object for null; one more entry in a collection that a read-only field holds.
/// </summary>
internal static class StaticPlanter
{
    /// <summary>
    /// The object in the field is examined at 2, its fields at 1 and theirs at 0, where arrays and
    /// collections are still changed but nothing is opened further.
    /// </summary>
    private const int Depth = 2;

    /// <summary>Whether the field now holds something else; false when no other value of its type can be made.</summary>
    public static bool TryPlant(FieldInfo field)
    {
        object? current = field.GetValue(null);
        // The reference cannot be replaced here, and null offers nothing to change inside.
        if (field.IsInitOnly)
            return current is not null && TryChangeInside(current, Depth);
        if (!TryOther(field.FieldType, current, out object? other))
            return false;
        field.SetValue(null, other);
        return true;
    }

    /// <summary>
    /// A true result may come with null in other, since null is the different value for a non-null
    /// reference; callers must test the result, not the value.
    /// </summary>
    private static bool TryOther(Type type, object? current, out object? other)
    {
        other = null;
        // A boxed nullable is either null or the plain value. A set one becomes null; an empty
        // int? is treated as 0 and becomes 5.
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return current is not null || TryOther(underlying, Activator.CreateInstance(underlying), out other);
        // The order matters: bool, char and enums are value types too and need their own rule
        // before the general ones. A number 7 becomes 0 and 0 becomes 5; an enum takes its first
        // member that differs, or the current number plus one if there is none.
        if (type == typeof(bool))
            other = !(bool)current!;
        else if (type == typeof(string))
            other = (string?)current == "planted" ? "other" : "planted";
        else if (type == typeof(char))
            other = (char)current! == 'p' ? 'q' : 'p';
        else if (type.IsEnum)
            other = Enum.GetValues(type).Cast<object>().FirstOrDefault(value => !value.Equals(current)) ?? Enum.ToObject(type, Convert.ToInt64(current, CultureInfo.InvariantCulture) + 1);
        else if (type.IsPrimitive || type == typeof(decimal))
            other = Convert.ChangeType(Convert.ToDouble(current, CultureInfo.InvariantCulture) == 0 ? 5 : 0, type, CultureInfo.InvariantCulture);
        else if (type.IsValueType)
            return TryOtherStruct(type, current!, out other);
        else if (current is not null)
            other = null;
        else
            return TryCreate(type, out other);
        return true;
    }

    private static bool TryOtherStruct(Type type, object current, out object? other)
    {
        // Builds a boxed copy without running a constructor. The fields are set on the box itself,
        // so the changes are kept.
        other = RuntimeHelpers.GetUninitializedObject(type);
        foreach (FieldInfo field in GameStatics.InstanceFields(type))
            field.SetValue(other, field.GetValue(current));
        // One changed field makes the struct different, so the loop stops at the first that can be
        // changed; a struct without such a field gives false.
        foreach (FieldInfo field in GameStatics.InstanceFields(type))
            if (TryOther(field.FieldType, field.GetValue(current), out object? changed))
            {
                field.SetValue(other, changed);
                return true;
            }
        return false;
    }

    /// <summary>A new object of the type: an empty delegate, array or instance, or one of a concrete type it stands for.</summary>
    private static bool TryCreate(Type type, out object? created)
    {
        created = null;
        // Delegate and MulticastDelegate are left out because they have no Invoke method to take a
        // signature from.
        if (typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate))
        {
            MethodInfo invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType)).ToArray();
            // The body is just the default of the return type: a Func of int returns 0, and a void
            // delegate does nothing.
            created = Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
            return true;
        }
        if (type.IsArray)
        {
            // One slot, holding the default of the element type.
            created = Array.CreateInstance(type.GetElementType()!, 1);
            return true;
        }
        if (type == typeof(object) || type == typeof(Type))
        {
            created = type == typeof(Type) ? typeof(StaticPlanter) : new object();
            return true;
        }
        Type? concrete = type.IsAbstract || type.IsInterface ? ConcreteFor(type) : type;
        // A type with open generic parameters cannot be instantiated.
        if (concrete is null || concrete.ContainsGenericParameters)
            return false;
        try
        {
            created = Activator.CreateInstance(concrete, nonPublic: true);
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or NotSupportedException or ArgumentException)
        {
            // Reached when there is no parameterless constructor or it throws: the object is made
            // without running one, so its fields are zero or null.
            created = RuntimeHelpers.GetUninitializedObject(concrete);
        }
        return created is not null;
    }

    /// <summary>
    /// Searches the type's own assembly first, then those of the game in name order; the first
    /// fitting type wins.
    /// </summary>
    private static Type? ConcreteFor(Type type) =>
        GameStatics.Assemblies.Prepend(type.Assembly).Distinct()
            .SelectMany(assembly => assembly.GetTypes())
            .FirstOrDefault(candidate => !candidate.IsAbstract && !candidate.IsInterface && !candidate.ContainsGenericParameters && type.IsAssignableFrom(candidate));

    /// <summary>
    /// Changes what an object that a read-only field holds: one more entry in a collection, another first element in
    /// an array, and otherwise the collections it holds, a level or two deeper. Its counters are left alone: they
    /// keep its own bookkeeping (such as passes running), which no world leaves behind.
    /// </summary>
    private static bool TryChangeInside(object target, int depth)
    {
        // Must come before the collection test: an array is enumerable too, but cannot grow.
        if (target is Array array)
            return TryChangeFirst(array);
        if (CollectionArguments(target.GetType()).Length > 0)
            return TryGrow(target);
        // Only objects of the game's own types are opened; library objects that are not
        // collections stay untouched.
        if (depth == 0 || !GameStatics.Assemblies.Contains(target.GetType().Assembly))
            return false;
        // The |= runs TryChangeInside for each reference field even after a success, so all
        // reachable collections change, not just the first.
        bool changed = false;
        foreach (FieldInfo field in GameStatics.InstanceFields(target.GetType()))
            if (!field.FieldType.IsValueType && field.GetValue(target) is { } value)
                changed |= TryChangeInside(value, depth - 1);
        return changed;
    }

    /// <summary>
    /// Needs a one-dimensional array with at least one element: { 0, 1 } becomes { 5, 1 }.
    /// </summary>
    private static bool TryChangeFirst(Array array)
    {
        if (array.Length == 0 || array.Rank != 1 || !TryElementOtherThan(array.GetType().GetElementType()!, array.GetValue(0), out object? other))
            return false;
        array.SetValue(other, 0);
        return true;
    }

    /// <summary>
    /// Unlike TryOther, gives a reference element a new object instead of null.
    /// </summary>
    private static bool TryElementOtherThan(Type type, object? current, out object? other) =>
        type.IsValueType || type == typeof(string) ? TryOther(type, current, out other) : TryCreate(type, out other);

    /// <summary>Adds one entry to a collection: a key and value, or an element, each a new object of its type.</summary>
    private static bool TryGrow(object collection)
    {
        Type[] arguments = CollectionArguments(collection.GetType());
        if (arguments.Length == 2)
        {
            // A null key is refused, a null value is not. A Dictionary of string to int gets
            // "planted" with 5.
            if (!TryElement(arguments[0], out object? key) || key is null || !TryElement(arguments[1], out object? value))
                return false;
            if (collection is IDictionary dictionary)
            {
                // The indexer overwrites an existing key, where Add would throw.
                dictionary[key] = value;
                return true;
            }
            // For maps without the non-generic IDictionary: looks for a method that takes exactly
            // the key and value types.
            MethodInfo? addPair = collection.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .FirstOrDefault(m => m.Name is "Add" or "TryAdd" or "AddOrUpdate" && m.GetParameters().Select(p => p.ParameterType).SequenceEqual(arguments));
            if (addPair is null)
                return false;
            addPair.Invoke(collection, [key, value]);
            return true;
        }
        if (arguments.Length != 1 || !TryElement(arguments[0], out object? element))
            return false;
        // Covers List; a fixed-size list would throw on Add.
        if (collection is IList list && !list.IsFixedSize)
        {
            list.Add(element);
            return true;
        }
        // Sets, queues and stacks are not IList, so their adding method is found by name and must
        // take the element type alone.
        MethodInfo? add = collection.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(m => m.Name is "Add" or "Enqueue" or "Push" or "TryAdd" && m.GetParameters() is [var only] && only.ParameterType == arguments[0]);
        if (add is null)
            return false;
        add.Invoke(collection, [element]);
        return true;
    }

    /// <summary>
    /// The length of the result steers the callers: two types for key and value, one for an
    /// element, none for what is not a generic collection. A string counts as none although it is
    /// enumerable.
    /// </summary>
    private static Type[] CollectionArguments(Type type)
    {
        if (!typeof(IEnumerable).IsAssignableFrom(type) || type == typeof(string))
            return [];
        // GetInterfaces leaves out the type itself, hence the Prepend. The dictionary interface is
        // tried first, since a dictionary is also an enumerable of pairs.
        Type? generic = type.GetInterfaces().Prepend(type)
            .FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>))
            ?? type.GetInterfaces().Prepend(type).FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>));
        Type[] arguments = generic?.GetGenericArguments() ?? [];
        return arguments is [{ IsGenericType: true } pair] && pair.GetGenericTypeDefinition() == typeof(KeyValuePair<,>)
            ? pair.GetGenericArguments()
            : arguments;
    }

    private static bool TryElement(Type type, out object? element)
    {
        if (type == typeof(string))
        {
            element = "planted";
            return true;
        }
        // Starts from the type's default, so the element differs from it: an int gives 5.
        if (type.IsValueType)
            return TryOther(type, Activator.CreateInstance(type), out element);
        return TryCreate(type, out element);
    }
}
