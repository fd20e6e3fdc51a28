namespace Engine;

/// <summary>Which kind of resource a path names, for fields that take more than one kind.</summary>
public static partial class Resources
{
    [ProcessWide("loaders registered by kind while the process sets up")]
    private static readonly List<Type> RegistrationOrder = [];

    /// <summary>
    /// The type, assignable to <paramref name="baseType"/>, that the file at <paramref name="path"/> loads as:
    /// the type whose loader claims the file's longest extension (".template.json" before ".json"), the
    /// first registered among equals. Null when no such file exists; an error when the path, given without
    /// its extension, fits files of different names.
    /// </summary>
    internal static Type? KindAt(Type baseType, string path)
    {
        Content.ContentPath.Check(path);
        var kinds = Kinds(baseType);
        if (Exists(path))
            return KindOfFile(kinds, path);
        string[] files = kinds.SelectMany(kind => kind.Extensions).Distinct().Select(extension => path + extension).Where(Exists).ToArray();
        return files.Length switch
        {
            0 => null,
            1 => KindOfFile(kinds, files[0]),
            _ => throw new InvalidDataException($"\"{path}\" names several resources ({string.Join(", ", files)}); give the extension."),
        };
    }

    private static void Remember(Type type)
    {
        lock (RegistrationOrder)
        {
            if (!RegistrationOrder.Contains(type))
                RegistrationOrder.Add(type);
        }
    }

    private static List<(Type Type, string[] Extensions)> Kinds(Type baseType)
    {
        lock (RegistrationOrder)
        {
            return RegistrationOrder.Where(baseType.IsAssignableFrom)
                .Select(type => (type, Loaders[type].Extensions)).ToList();
        }
    }

    private static Type? KindOfFile(List<(Type Type, string[] Extensions)> kinds, string file) =>
        kinds.Select(kind => (kind.Type, Claim: kind.Extensions.Where(e => file.EndsWith(e, StringComparison.Ordinal)).DefaultIfEmpty("").Max(e => e.Length)))
            .Where(kind => kind.Claim > 0)
            .OrderByDescending(kind => kind.Claim)
            .Select(kind => kind.Type)
            .FirstOrDefault();

    private static bool Exists(string file) => source.Exists(file);
}
