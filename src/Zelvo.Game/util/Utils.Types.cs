using System.Reflection;
using Engine;

namespace ShaderVariantCollector;

/// <summary>Type look-up by full name.</summary>
public static partial class Utils
{
    /// <summary>The type named <paramref name="typeName"/> in the module, or through the default look-up when none is given.</summary>
    public static Type? FindTypeInAssembly(string typeName, Assembly? assembly)
    {
        Type? type = assembly is null
            ? Type.GetType(typeName)
            : assembly.GetTypes().FirstOrDefault(t => t.FullName == typeName);
        if (type is null)
        {
            EngineConsole.LogWarning($"FindType( \"{typeName}\", \"{assembly?.FullName ?? "--"}\" ) failed!");
        }
        return type;
    }

    /// <summary>
    /// The type named <paramref name="typeName"/>: through the default look-up when no module is named, else in the
    /// loaded modules (only those of that simple name when one is given). A module whose types fail to load is
    /// searched among the types that did load.
    /// </summary>
    public static Type? FindType(string typeName, string? assemblyName) =>
        FindType(typeName, assemblyName, AppDomain.CurrentDomain.GetAssemblies());

    internal static Type? FindType(string typeName, string? assemblyName, IEnumerable<Assembly> assemblies)
    {
        Type? type = string.IsNullOrEmpty(assemblyName) ? Type.GetType(typeName) : null;
        if (type is null)
        {
            foreach (Assembly assembly in assemblies)
            {
                if (!string.IsNullOrEmpty(assemblyName) && assembly.GetName().Name != assemblyName)
                {
                    continue;
                }
                type = LoadableTypes(assembly).FirstOrDefault(t => t.FullName == typeName);
                if (type is not null)
                {
                    break;
                }
            }
        }
        if (type is null)
        {
            EngineConsole.LogWarning($"FindType( \"{typeName}\", \"{assemblyName ?? ""}\" ) failed!");
        }
        return type;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            foreach (Exception? failure in e.LoaderExceptions)
            {
                if (failure is not null)
                {
                    EngineConsole.LogError(failure.Message);
                }
            }
            return e.Types.OfType<Type>();
        }
    }
}
