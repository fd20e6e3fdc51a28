using System.Reflection;

namespace Engine;

/// <summary>
/// The resets of every <see cref="WorldStateAttribute"/> type in the engine and in each loaded assembly that
/// references it, found by one scan per assembly; an assembly loaded later joins at the next look.
/// </summary>
[ProcessWide("which assemblies were scanned and what they hold is fixed by the types of the process")]
internal static class WorldStateRegistry
{
    private const BindingFlags StaticMethods = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Lock Gate = new();
    private static readonly HashSet<Assembly> Scanned = [];
    private static readonly List<WorldStateEntry> Entries = [];

    /// <summary>Every registered reset, engine assembly first, then in the order their assemblies were found.</summary>
    public static IReadOnlyList<WorldStateEntry> All
    {
        get
        {
            lock (Gate)
            {
                Join(typeof(WorldStateRegistry).Assembly);
                foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
                    Join(assembly);
                return Entries.ToArray();
            }
        }
    }

    /// <summary>The reset entry of one marked type; throws when the mark names no static parameterless method.</summary>
    public static WorldStateEntry EntryFor(Type type, WorldStateAttribute mark)
    {
        MethodInfo method = type.GetMethod(mark.ResetMethod, StaticMethods, Type.EmptyTypes)
            ?? throw new InvalidOperationException(
                "World state " + type.FullName + " has no static parameterless method '" + mark.ResetMethod + "'.");
        return new WorldStateEntry(type, mark.Lifetime, method.CreateDelegate<Action>());
    }

    private static void Join(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Scanned.Add(assembly) || !ReferencesEngine(assembly))
                return;
            foreach (Type type in TypesOf(assembly))
                if (type.GetCustomAttribute<WorldStateAttribute>(inherit: false) is { } mark)
                    Entries.Add(EntryFor(type, mark));
        }
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    private static bool ReferencesEngine(Assembly assembly)
    {
        Assembly engine = typeof(WorldStateRegistry).Assembly;
        if (assembly == engine)
            return true;
        if (assembly.IsDynamic)
            return false;
        string engineName = engine.GetName().Name!;
        return assembly.GetReferencedAssemblies().Any(reference => reference.Name == engineName);
    }
}

/// <summary>One registered piece of world state and its reset.</summary>
internal sealed record WorldStateEntry(Type Owner, StateLifetime Lifetime, Action Reset);
