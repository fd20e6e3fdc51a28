using Engine.Scripting;

namespace Engine.Diagnostics;

/// <summary>One option of the debug console: a named, categorised action that takes one text argument.</summary>
[ScriptFacing]
public sealed class ConsoleOption(string name, string category, int sortPriority, Action<string> action)
{
    public string Name { get; } = name;

    public string Category { get; } = category;

    /// <summary>Lower values come first within a category.</summary>
    public int SortPriority { get; } = sortPriority;

    public Action<string> Action { get; } = action;
}
