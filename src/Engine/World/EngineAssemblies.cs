using System.Reflection;

namespace Engine;

/// <summary>
/// Visits the types of the engine and of every loaded assembly that references it, each assembly once; a later
/// <see cref="ScanNew"/> visits only what was loaded since. Callers serialize their own calls.
/// </summary>
internal sealed class EngineAssemblies(Action<Type> visit)
{
    [ProcessWide("counts the assembly loads of the process")]
    private static int loads;

    private readonly HashSet<Assembly> scanned = [];
    private int seenLoads = -1;

    static EngineAssemblies() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Interlocked.Increment(ref loads);

    public void ScanNew()
    {
        int now = Volatile.Read(ref loads);
        if (now == seenLoads)
            return;
        seenLoads = now;
        Visit(typeof(EngineAssemblies).Assembly);
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
            Visit(assembly);
    }

    /// <summary>The types of the assembly that could be loaded; one that fails to load leaves the others.</summary>
    public static IEnumerable<Type> LoadableTypes(Assembly assembly)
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

    private void Visit(Assembly assembly)
    {
        if (!scanned.Add(assembly) || !ReferencesEngine(assembly))
            return;
        foreach (Type type in LoadableTypes(assembly))
            visit(type);
    }

    private static bool ReferencesEngine(Assembly assembly)
    {
        Assembly engine = typeof(EngineAssemblies).Assembly;
        if (assembly == engine)
            return true;
        if (assembly.IsDynamic)
            return false;
        string engineName = engine.GetName().Name!;
        return assembly.GetReferencedAssemblies().Any(reference => reference.Name == engineName);
    }
}
