using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Scripting;

/// <summary>
/// The allow-list of types that scripts may reach. Everything else crosses into Lua as an opaque
/// handle without members. The types marked <see cref="ScriptFacingAttribute"/> in the engine and in every
/// assembly that references it are published when an environment is created; each assembly is published
/// whole or not at all. Registration is process-wide and idempotent.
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
    // Values of a reference type, so that the table runs the runtime's precompiled code rather than code compiled at start.
    private static readonly ConcurrentDictionary<Type, KnownBinding> BindingTypes = new();
    private static readonly EngineAssemblies Scanner = new(Prepare, typeof(ScriptFacingAttribute));
    private static int version;

    static ScriptTypes()
    {
        Register(typeof(List<>));
        Register(typeof(System.Collections.IEnumerator));
        foreach (var math in new[] { typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion) }) Register(math);
    }

    /// <summary>
    /// Publishes the script-facing types of the engine and of every assembly that references it, loaded or referenced
    /// by one that is; only what is new since the last call costs time. Environments call it when they are created;
    /// calling it earlier on a worker thread does the work ahead.
    /// </summary>
    public static void PublishAll()
    {
        lock (Gate) Scanner.ScanNew();
    }

    /// <summary>Registers every type of <paramref name="assembly"/> marked <see cref="ScriptFacingAttribute"/>, all or none.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (Assemblies.Contains(assembly)) return;
            foreach (var add in EngineAssemblies.Prepared(assembly, Prepare, typeof(ScriptFacingAttribute))) add();
            Assemblies.Add(assembly);
        }
    }

    /// <summary>Registers one type, for types that cannot carry the attribute (a generic definition such as <c>List&lt;&gt;</c> allows all its constructions).</summary>
    public static void Register(Type type)
    {
        lock (Gate) Adding(type)();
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
        BindingTypes[runtimeType] = new KnownBinding(current, binding);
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
        {
            Scanner.ScanNew();
            return ByScriptName.Keys.Select(n => n.Split('.')[0]).Distinct().ToList();
        }
    }

    internal static IReadOnlyList<MethodInfo> ExtensionsFor(Type type)
    {
        lock (Gate)
            return Extensions.Where(m => m.GetParameters()[0].ParameterType.IsAssignableFrom(type)).ToList();
    }

    internal static string ScriptName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    private static Action? Prepare(Type type) => type.IsDefined(typeof(ScriptFacingAttribute), false) ? Adding(type) : null;

    /// <summary>The registration of one type, its extension methods already looked up; run under the gate.</summary>
    private static Action Adding(Type type)
    {
        MethodInfo[] extensions = type.IsAbstract && type.IsSealed
            ? type.GetMethods(BindingFlags.Public | BindingFlags.Static)
                .Where(m => m.IsDefined(typeof(ExtensionAttribute), false) && !m.IsGenericMethodDefinition && !m.IsDefined(typeof(ScriptHiddenAttribute), false))
                .ToArray()
            : [];
        return () =>
        {
            if (!Types.Add(type)) return;
            version++;
            Extensions.AddRange(extensions);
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
        };
    }

    private sealed record KnownBinding(int Version, Type? Binding);
}
