/*
 * Gathers by reflection what Lua scripts may reach on a type. For is the way in: it looks in a
 * process-wide cache, and on a miss Build sorts the type's members into dictionaries by name,
 * instance and static apart, and adds extension methods, nested types and constructors. Methods go
 * through AddMethod, which closes generic ones where it can, drops those whose signature can't be
 * bound and groups the rest as Overloads. Opaque skips the cache and binds extension methods
 * alone. Cached bindings are shared, so their dictionaries should be left as Build filled them.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Scripting;

/// <summary>The members of one script-facing type that scripts may use; built once per type.</summary>
internal sealed class TypeBinding
{
    /// <summary>
    /// The version is part of the key, so a change of ScriptTypes.Version makes For build again
    /// rather than return a binding made under the earlier allow-list.
    /// </summary>
    [ProcessWide("bindings made by type and allow-list version alone")]
    // Keyed by a reference type, so that the table runs the runtime's precompiled code rather than code compiled at start.
    private static readonly ConcurrentDictionary<BindingKey, TypeBinding> Cache = new();
    private const BindingFlags Instance = BindingFlags.Public | BindingFlags.Instance;
    /// <summary>
    /// DeclaredOnly leaves a base type's statics to that type's own binding, whereas the instance
    /// flags above let inherited members in.
    /// </summary>
    private const BindingFlags Static = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private TypeBinding(Type type, string name)
    {
        Type = type;
        Name = name;
    }

    public Type Type { get; }
    public string Name { get; }
    /// <summary>
    /// Ordinal comparison makes the names case-sensitive, as names in Lua are.
    /// </summary>
    public Dictionary<string, MethodGroup> Methods { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, BoundValue> Values { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, EventInfo> Events { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, MethodGroup> StaticMethods { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, BoundValue> StaticValues { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, EventInfo> StaticEvents { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Type> NestedTypes { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Set only for an indexer with a single int parameter; null for a type without one.
    /// </summary>
    public PropertyInfo? Indexer { get; private set; }
    /// <summary>
    /// Set only for single-dimensional, zero-based arrays, whose binding otherwise holds just
    /// Length.
    /// </summary>
    public Type? ElementType { get; private set; }
    public MethodGroup? Constructors { get; private set; }

    /// <summary>True when the type checks what scripts do with its objects.</summary>
    public bool IsGuarded => typeof(IScriptGuarded).IsAssignableFrom(Type);

    /// <summary>
    /// The binding of an object whose type is not script-facing: no members of its own, only the
    /// script-facing extension methods that apply to it.
    /// </summary>
    public static TypeBinding Opaque(Type type)
    {
        var binding = new TypeBinding(type, ScriptTypes.ScriptName(type));
        foreach (var extension in ScriptTypes.ExtensionsFor(type))
            binding.AddMethod(binding.Methods, extension, isExtension: true);
        return binding;
    }

    /// <summary>
    /// Two threads that miss at once may both run Build, but both receive the one binding that was
    /// stored, so Build must have no effect beyond its result.
    /// </summary>
    public static TypeBinding For(Type type) => Cache.GetOrAdd(new BindingKey(type, ScriptTypes.Version), static key => Build(key.Type));

    private static TypeBinding Build(Type type)
    {
        var binding = new TypeBinding(type, ScriptTypes.ScriptName(type));
        // Arrays leave here, before members, extension methods and constructors are looked at.
        if (type.IsSZArray)
        {
            binding.ElementType = type.GetElementType();
            binding.Values[nameof(Array.Length)] = new BoundValue(typeof(Array).GetProperty(nameof(Array.Length))!, binding.Name);
            return binding;
        }
        // GetMembers includes inherited members, so each is judged by the type that declares it:
        // one inherited from a base that is not script-facing is left out, while an override
        // declared in a script-facing type stays.
        foreach (var member in type.GetMembers(Instance))
            if (member.DeclaringType is { } owner && ScriptTypes.IsScriptFacing(owner) && !Hidden(member))
                binding.AddInstance(member);
        foreach (var extension in ScriptTypes.ExtensionsFor(type))
            binding.AddMethod(binding.Methods, extension, isExtension: true);
        // No check of the owner is needed, since DeclaredOnly returns just this type's own
        // statics.
        foreach (var member in type.GetMembers(Static))
            if (!Hidden(member)) binding.AddStatic(member);
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public))
            if (ScriptTypes.IsScriptFacing(nested)) binding.NestedTypes[nested.Name] = nested;
        // A struct with no declared public constructor still gets a group, though an empty one,
        // because reflection does not list its implicit parameterless constructor.
        if (IsConstructible(type))
            binding.Constructors = new MethodGroup(binding.Name, BindableConstructors(type).Select(c => new Overload(c, false)));
        return binding;
    }

    /// <summary>True when scripts may create the type: it has a public constructor they can call, or it is a struct.</summary>
    public static bool IsConstructible(Type type) => BindableConstructors(type).Any() || (type.IsValueType && !type.IsEnum);

    private static IEnumerable<ConstructorInfo> BindableConstructors(Type type) =>
        type.IsAbstract ? [] : type.GetConstructors().Where(c => !Hidden(c) && Bindable(c.GetParameters()));

    private void AddInstance(MemberInfo member)
    {
        // TryAdd keeps the first member reported under a name, so a second one, such as a base
        // property redeclared with new, does not replace it. Methods share a name as overloads
        // instead.
        switch (member)
        {
            case MethodInfo method: AddMethod(Methods, method, isExtension: false); break;
            // Catches indexers with one parameter of another type too, such as a string key, and
            // drops them; those with more parameters match no case.
            case PropertyInfo property when property.GetIndexParameters().Length == 1:
                if (property.GetIndexParameters()[0].ParameterType == typeof(int)) Indexer = property;
                break;
            case PropertyInfo property when property.GetIndexParameters().Length == 0 && Bindable(property.PropertyType):
                Values.TryAdd(property.Name, new BoundValue(property, Name));
                break;
            case FieldInfo field when Bindable(field.FieldType): Values.TryAdd(field.Name, new BoundValue(field, Name)); break;
            case EventInfo evt: Events.TryAdd(evt.Name, evt); break;
        }
    }

    private void AddStatic(MemberInfo member)
    {
        switch (member)
        {
            case MethodInfo method: AddMethod(StaticMethods, method, isExtension: false); break;
            case PropertyInfo property when property.GetIndexParameters().Length == 0 && Bindable(property.PropertyType):
                StaticValues.TryAdd(property.Name, new BoundValue(property, Name));
                break;
            // Constants and enum members are static fields to reflection, so they are bound here.
            case FieldInfo field when Bindable(field.FieldType): StaticValues.TryAdd(field.Name, new BoundValue(field, Name)); break;
            case EventInfo evt: StaticEvents.TryAdd(evt.Name, evt); break;
        }
    }

    private void AddMethod(Dictionary<string, MethodGroup> into, MethodInfo method, bool isExtension)
    {
        // Closing has to come first: a generic method that could be closed passes the next test as
        // an ordinary one, and one that could not is dropped there.
        if (method.IsGenericMethodDefinition && ClosedOverConstraints(method) is { } closed) method = closed;
        // Special names are property and event accessors and operators, which GetMembers lists as
        // methods beside the properties and events themselves.
        if (method.IsSpecialName || method.IsGenericMethodDefinition || method.ContainsGenericParameters) return;
        if (!Bindable(method.ReturnType) || !Bindable(method.GetParameters())) return;
        if (!into.TryGetValue(method.Name, out var group)) into[method.Name] = group = new MethodGroup($"{Name}.{method.Name}", []);
        group.Add(new Overload(method, isExtension));
    }

    /// <summary>
    /// A generic method whose every type parameter is the type of some parameter, closed over its base
    /// constraint (<c>Instantiate&lt;T&gt;(T original) where T : EngineObject</c> takes any engine object);
    /// null when a type parameter cannot be told from the arguments or has no single such type.
    /// </summary>
    private static MethodInfo? ClosedOverConstraints(MethodInfo method)
    {
        // M<T>(T x) qualifies, but M<T>(List<T> x) does not, because T itself is then no
        // parameter's type.
        var parameterTypes = method.GetParameters().Select(p => p.ParameterType).ToHashSet();
        var arguments = new List<Type>();
        foreach (var parameter in method.GetGenericArguments())
        {
            var constraints = parameter.GetGenericParameterConstraints();
            // A constraint that mentions a type parameter, such as where T : IComparable<T>, can't
            // be used as the argument, so the method is given up.
            if (!parameterTypes.Contains(parameter) || constraints.Any(c => c.ContainsGenericParameters)) return null;
            // A base class wins over interfaces, a lone interface stands for itself, and otherwise
            // object is tried. With two interfaces object does not meet the constraints, so
            // MakeGenericMethod throws and the method is given up below.
            arguments.Add(constraints.FirstOrDefault(c => !c.IsInterface) ?? (constraints.Length == 1 ? constraints[0] : typeof(object)));
        }
        try
        {
            return method.MakeGenericMethod([.. arguments]);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static bool Hidden(MemberInfo member) => member.IsDefined(typeof(ScriptHiddenAttribute), true);

    private static bool Bindable(ParameterInfo[] parameters) => parameters.All(p => Bindable(p.ParameterType));

    /// <summary>
    /// Rules out ref, out and in parameters, pointers and ref structs such as Span&lt;int&gt;, none
    /// of which can be boxed as an object.
    /// </summary>
    private static bool Bindable(Type type) => !type.IsByRef && !type.IsPointer && !type.IsByRefLike;

    /// <summary>
    /// Record equality compares the type and version themselves, so a newly made key finds the
    /// stored entry.
    /// </summary>
    private sealed record BindingKey(Type Type, int Version);
}
