/*
 * Get pops a list from a shared stack or makes one when it is empty, and Release clears it before
 * pushing it back.
 */
namespace Engine.Rendering;

/// <summary>Reused command lists: take one by name, give it back emptied.</summary>
[WorldState]
public static class CommandListPool
{
    private static readonly Stack<CommandList> Free = new();

    public static CommandList Get(string name = "")
    {
        var list = Free.Count > 0 ? Free.Pop() : new CommandList();
        list.Name = name;
        return list;
    }

    public static void Release(CommandList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        // Skips a list released twice, which two later Get calls would otherwise share.
        if (!Free.Contains(list)) Free.Push(list);
    }

    internal static void Reset() => Free.Clear();
}
