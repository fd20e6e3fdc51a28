namespace Engine.Rendering;

/// <summary>Stable numbers for shader property names; the same name gives the same number for the life of the process.</summary>
[ProcessWide("numbers stand for names alone, so they hold in every world")]
public static class ShaderProps
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = [""];

    public static int Id(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (Ids.TryGetValue(name, out var id)) return id;
            Ids[name] = Names.Count;
            Names.Add(name);
            return Names.Count - 1;
        }
    }

    /// <summary>The name of a number given out by <see cref="Id"/>; empty for others.</summary>
    public static string Name(int id)
    {
        lock (Gate) return (uint)id < (uint)Names.Count ? Names[id] : "";
    }
}
