namespace Engine;

/// <summary>The names of the 32 object layers. Layer 0 is "Default" and layer 1 is "UI"; the rest start unnamed.</summary>
[WorldState]
public static class Layers
{
    public const int Count = 32;

    private static readonly string[] Names = new string[Count];

    static Layers() => Reset();

    /// <summary>The index of the named layer, or -1 when no layer has that name.</summary>
    public static int NameToIndex(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name.Length == 0 ? -1 : Array.IndexOf(Names, name);
    }

    /// <summary>The layer's name; empty when it has none.</summary>
    public static string IndexToName(int index)
    {
        CheckIndex(index);
        return Names[index];
    }

    public static void SetName(int index, string name)
    {
        CheckIndex(index);
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length > 0 && Array.IndexOf(Names, name) is int other and >= 0 && other != index)
            throw new ArgumentException($"Layer {other} is already named \"{name}\".", nameof(name));
        Names[index] = name;
    }

    internal static void CheckIndex(int index)
    {
        if ((uint)index >= Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "A layer is a number from 0 to 31.");
    }

    internal static void Reset()
    {
        Array.Fill(Names, "");
        Names[0] = "Default";
        Names[1] = "UI";
    }
}
