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
    private static readonly List<WorldStateEntry> Entries = [];
    private static readonly EngineAssemblies Assemblies = new(Prepare, typeof(WorldStateAttribute));

    /// <summary>Every registered reset, engine assembly first, then in the order their assemblies were found.</summary>
    public static IReadOnlyList<WorldStateEntry> All
    {
        get
        {
            lock (Gate)
            {
                Assemblies.ScanNew();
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

    private static Action? Prepare(Type type)
    {
        if (type.GetCustomAttribute<WorldStateAttribute>(inherit: false) is not { } mark)
            return null;
        WorldStateEntry entry = EntryFor(type, mark);
        return () => Entries.Add(entry);
    }
}

/// <summary>One registered piece of world state and its reset.</summary>
internal sealed record WorldStateEntry(Type Owner, StateLifetime Lifetime, Action Reset);
