using System.Collections.Concurrent;

namespace Engine.Content;

/// <summary>
/// The allow-list of types that content and scripts may name: scene and template descriptions,
/// asset type names and factories by type token resolve names only through it. A type is known
/// once it carries <see cref="ContentTypeAttribute"/> in the engine or a loaded assembly that references it, or has
/// been registered by hand; always under its full name, plus any extra names given by hand. Registrations last for
/// the life of the process; registering the same type under the same name again is harmless.
/// </summary>
[ProcessWide("names of content types, found in assemblies; the same for every world")]
public static class TypeRegistry
{
    private static readonly ConcurrentDictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, string> NameByType = new();

    private static readonly Lock Gate = new();
    private static readonly EngineAssemblies Assemblies = new(Prepare, typeof(ContentTypeAttribute));

    /// <summary>Registers the type under its full name and the extra names; a name already taken by another type is refused.</summary>
    public static void Register(Type type, params string[] extraNames)
    {
        ArgumentNullException.ThrowIfNull(type);
        ScanNewAssemblies();
        Commit(type, FreeNames(type, extraNames));
    }

    public static void Register<T>(params string[] extraNames) => Register(typeof(T), extraNames);

    /// <summary>The type registered under the name, or null.</summary>
    public static Type? Find(string name)
    {
        ScanNewAssemblies();
        return ByName.GetValueOrDefault(name);
    }

    /// <summary>The type registered under the name if it is a <typeparamref name="TBase"/> (or the base itself), or null.</summary>
    public static Type? Find<TBase>(string name) =>
        Find(name) is { } type && typeof(TBase).IsAssignableFrom(type) ? type : null;

    /// <summary>The name content uses for a registered type, or null when it is not registered.</summary>
    public static string? NameOf(Type type)
    {
        ScanNewAssemblies();
        return NameByType.GetValueOrDefault(type);
    }

    private static void ScanNewAssemblies()
    {
        lock (Gate)
            Assemblies.ScanNew();
    }

    private static Action? Prepare(Type type)
    {
        if (!type.IsDefined(typeof(ContentTypeAttribute), inherit: false))
            return null;
        string[] names = FreeNames(type, []);
        return () => Commit(type, names);
    }

    /// <summary>The type's full name and the extra names; throws when one already stands for another type.</summary>
    private static string[] FreeNames(Type type, string[] extraNames)
    {
        string fullName = type.FullName ?? throw new ArgumentException($"{type} has no name content could use.", nameof(type));
        string[] names = [fullName, .. extraNames];
        foreach (string name in names)
        {
            if (ByName.TryGetValue(name, out Type? registered) && registered != type)
                throw new InvalidOperationException($"The type name \"{name}\" already stands for {registered.FullName}.");
        }
        return names;
    }

    private static void Commit(Type type, string[] names)
    {
        foreach (string name in names)
            ByName.TryAdd(name, type);
        NameByType.TryAdd(type, names[0]);
    }
}
