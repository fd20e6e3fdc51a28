using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Scripting;

/// <summary>
/// The allow-list of types that scripts may reach. Everything else crosses into Lua as an opaque
/// handle without members. Registration is process-wide and idempotent; register before creating
/// the environments that should see the types.
/// </summary>
[ProcessWide("the allow-list of script-facing types, published from assemblies; the same for every world")]
public static class ScriptTypes
{
    private static readonly Lock Gate = new();
    private static readonly HashSet<Assembly> Assemblies = [];
    private static readonly HashSet<Type> Types = [];
    private static readonly Dictionary<string, Type> ByScriptName = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Namespaces = new(StringComparer.Ordinal);
    private static readonly List<MethodInfo> Extensions = [];
    private static readonly ConcurrentDictionary<Type, (int Version, Type? Binding)> BindingTypes = new();
    private static int version;

    static ScriptTypes()
    {
        Register(typeof(List<>));
        Register(typeof(System.Collections.IEnumerator));
        foreach (var math in new[] { typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion) }) Register(math);
        Register(typeof(ScriptTypes).Assembly);
    }

    /// <summary>Registers every type of <paramref name="assembly"/> marked <see cref="ScriptFacingAttribute"/>.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Assemblies.Add(assembly)) return;
            foreach (var type in EngineAssemblies.LoadableTypes(assembly))
                if (type.IsDefined(typeof(ScriptFacingAttribute), false)) Add(type);
            version++;
        }
    }

    /// <summary>Registers one type, for types that cannot carry the attribute (a generic definition such as <c>List&lt;&gt;</c> allows all its constructions).</summary>
    public static void Register(Type type)
    {
        lock (Gate)
        {
            Add(type);
            version++;
        }
    }

    internal static int Version
    {
        get { lock (Gate) return version; }
    }

    internal static bool IsScriptFacing(Type type)
    {
        lock (Gate)
        {
            if (Types.Contains(type)) return true;
            return type.IsConstructedGenericType && Types.Contains(type.GetGenericTypeDefinition());
        }
    }

    /// <summary>
    /// The script-facing type whose members an object of <paramref name="runtimeType"/> shows, or null.
    /// Arrays show their length and elements, whose values cross by the same rules.
    /// </summary>
    internal static Type? BindingTypeOf(Type runtimeType)
    {
        var current = Version;
        if (BindingTypes.TryGetValue(runtimeType, out var known) && known.Version == current) return known.Binding;
        var binding = FindBindingType(runtimeType);
        BindingTypes[runtimeType] = (current, binding);
        return binding;
    }

    private static Type? FindBindingType(Type runtimeType)
    {
        if (runtimeType.IsSZArray) return runtimeType;
        for (var t = runtimeType; t is not null; t = t.BaseType)
            if (IsScriptFacing(t)) return t;
        return runtimeType.GetInterfaces().FirstOrDefault(IsScriptFacing);
    }

    internal static Type? FindByScriptName(string name)
    {
        lock (Gate) return ByScriptName.GetValueOrDefault(name);
    }

    internal static bool IsNamespace(string name)
    {
        lock (Gate) return Namespaces.Contains(name);
    }

    /// <summary>First segments of every published name: the globals that scripts start from.</summary>
    internal static IReadOnlyList<string> Roots()
    {
        lock (Gate)
            return ByScriptName.Keys.Select(n => n.Split('.')[0]).Distinct().ToList();
    }

    internal static IReadOnlyList<MethodInfo> ExtensionsFor(Type type)
    {
        lock (Gate)
            return Extensions.Where(m => m.GetParameters()[0].ParameterType.IsAssignableFrom(type)).ToList();
    }

    internal static string ScriptName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    /// <summary>The assembly's types; those whose dependencies cannot be loaded are left out.</summary>
    private static void Add(Type type)
    {
        if (!Types.Add(type)) return;
        if (type.IsAbstract && type.IsSealed)
            Extensions.AddRange(type.GetMethods(BindingFlags.Public | BindingFlags.Static)
                .Where(m => m.IsDefined(typeof(ExtensionAttribute), false) && !m.IsGenericMethodDefinition && !m.IsDefined(typeof(ScriptHiddenAttribute), false)));
        if (type.IsGenericTypeDefinition) return;
        var name = ScriptName(type);
        ByScriptName[name] = type;
        var dot = name.LastIndexOf('.');
        while (dot > 0)
        {
            name = name[..dot];
            Namespaces.Add(name);
            dot = name.LastIndexOf('.');
        }
    }
}
