using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Engine;

/// <summary>
/// Visits the types of the engine and of every assembly that references it: those loaded, and those they reference
/// in turn, loaded here so that what an assembly builds on is found without waiting for its first use. Each
/// assembly is taken whole or not at all: <c>prepare</c> turns each type into what it registers (or null), and
/// only when every type of the assembly was prepared are the registrations committed. A type that cannot be
/// prepared fails the scan with its name, and the assembly is tried again at the next scan. Callers serialize their
/// own calls. With a <c>marker</c> attribute only the types that carry it are prepared: they are found in the assembly's
/// metadata, so that scanning loads no other type.
/// </summary>
internal sealed class EngineAssemblies(Func<Type, Action?> prepare, Type? marker = null)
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

    /// <summary>
    /// The loadable types of the assembly that carry <paramref name="marker"/> (a top-level attribute class named as it
    /// is), read from its metadata so that no other type is loaded; every loadable type when there is no such marker or
    /// the assembly's file cannot be read.
    /// </summary>
    public static IEnumerable<Type> CandidateTypes(Assembly assembly, Type? marker) =>
        marker is not null && MarkedTypes(assembly, marker) is { } marked ? marked : LoadableTypes(assembly);

    private void Visit(Assembly assembly)
    {
        foreach (Action registration in Prepared(assembly, prepare, marker))
            registration();
    }

    /// <summary>What every candidate type of the assembly registers; throws naming the first type that cannot be prepared.</summary>
    public static List<Action> Prepared(Assembly assembly, Func<Type, Action?> prepare, Type? marker = null)
    {
        var registrations = new List<Action>();
        foreach (Type type in CandidateTypes(assembly, marker))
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

    private static List<Type>? MarkedTypes(Assembly assembly, Type marker)
    {
        if (marker.IsNested || assembly.IsDynamic || string.IsNullOrEmpty(assembly.Location) || assembly.GetModules().Length != 1)
            return null;
        try
        {
            using var image = new PEReader(File.OpenRead(assembly.Location));
            MetadataReader reader = image.GetMetadataReader();
            var types = new List<Type>();
            foreach (TypeDefinitionHandle handle in reader.TypeDefinitions)
            {
                if (!Carries(reader, reader.GetTypeDefinition(handle).GetCustomAttributes(), marker))
                    continue;
                try
                {
                    types.Add(assembly.ManifestModule.ResolveType(MetadataTokens.GetToken(handle)));
                }
                catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // Left out as a scan of the loaded types leaves a type that cannot be loaded.
                }
            }
            return types;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException)
        {
            return null;
        }
    }

    private static bool Carries(MetadataReader reader, CustomAttributeHandleCollection attributes, Type marker)
    {
        foreach (CustomAttributeHandle handle in attributes)
        {
            EntityHandle constructor = reader.GetCustomAttribute(handle).Constructor;
            EntityHandle owner = constructor.Kind switch
            {
                HandleKind.MemberReference => reader.GetMemberReference((MemberReferenceHandle)constructor).Parent,
                HandleKind.MethodDefinition => reader.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType(),
                _ => default,
            };
            if (IsNamed(reader, owner, marker))
                return true;
        }
        return false;
    }

    private static bool IsNamed(MetadataReader reader, EntityHandle type, Type marker)
    {
        (StringHandle name, StringHandle space) = type.Kind switch
        {
            HandleKind.TypeReference => (reader.GetTypeReference((TypeReferenceHandle)type).Name, reader.GetTypeReference((TypeReferenceHandle)type).Namespace),
            HandleKind.TypeDefinition => (reader.GetTypeDefinition((TypeDefinitionHandle)type).Name, reader.GetTypeDefinition((TypeDefinitionHandle)type).Namespace),
            _ => (default, default),
        };
        return !name.IsNil && reader.StringComparer.Equals(name, marker.Name) && reader.StringComparer.Equals(space, marker.Namespace ?? "");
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
