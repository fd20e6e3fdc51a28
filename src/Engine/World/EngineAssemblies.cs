using System.Reflection;

namespace Engine;

/// <summary>
/// Visits the types of the engine and of every assembly that references it: those loaded, and those they reference
/// in turn, loaded here so that what an assembly builds on is found without waiting for its first use. Each
/// assembly is taken whole or not at all: <c>prepare</c> turns each type into what it registers (or null), and
/// only when every type of the assembly was prepared are the registrations committed. A type that cannot be
/// prepared fails the scan with its name, and the assembly is tried again at the next scan. Callers serialize their
/// own calls.
/// </summary>
internal sealed class EngineAssemblies(Func<Type, Action?> prepare)
{
    [ProcessWide("counts the assembly loads of the process")]
    private static int loads;

    private readonly HashSet<Assembly> scanned = [];
    private int seenLoads = -1;

    static EngineAssemblies() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Interlocked.Increment(ref loads);

    private static Assembly Engine => typeof(EngineAssemblies).Assembly;

    public void ScanNew()
    {
        int now = Volatile.Read(ref loads);
        if (now == seenLoads)
            return;
        var pending = new Queue<Assembly>([Engine, .. AppDomain.CurrentDomain.GetAssemblies()]);
        while (pending.TryDequeue(out Assembly? assembly))
        {
            if (scanned.Contains(assembly))
                continue;
            if (!ReferencesEngine(assembly))
            {
                scanned.Add(assembly);
                continue;
            }
            Visit(assembly);
            scanned.Add(assembly);
            if (assembly != Engine)
                foreach (Assembly referenced in LoadReferences(assembly))
                    pending.Enqueue(referenced);
        }
        seenLoads = now;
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
        foreach (Action registration in Prepared(assembly, prepare))
            registration();
    }

    /// <summary>What every type of the assembly registers; throws naming the first type that cannot be prepared.</summary>
    public static List<Action> Prepared(Assembly assembly, Func<Type, Action?> prepare)
    {
        var registrations = new List<Action>();
        foreach (Type type in LoadableTypes(assembly))
        {
            try
            {
                if (prepare(type) is { } registration)
                    registrations.Add(registration);
            }
            catch (Exception e)
            {
                throw new InvalidOperationException(
                    $"The type {type.FullName} of {assembly.GetName().Name} cannot be registered, so nothing of that assembly is: {e.Message}", e);
            }
        }
        return registrations;
    }

    private static IEnumerable<Assembly> LoadReferences(Assembly assembly)
    {
        foreach (AssemblyName name in assembly.GetReferencedAssemblies())
        {
            Assembly? referenced = null;
            try
            {
                referenced = Assembly.Load(name);
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                // A reference the process never needs may be absent; it holds nothing to register.
            }
            if (referenced is not null)
                yield return referenced;
        }
    }

    private static bool ReferencesEngine(Assembly assembly)
    {
        if (assembly == Engine)
            return true;
        if (assembly.IsDynamic)
            return false;
        string engineName = Engine.GetName().Name!;
        return assembly.GetReferencedAssemblies().Any(reference => reference.Name == engineName);
    }
}
