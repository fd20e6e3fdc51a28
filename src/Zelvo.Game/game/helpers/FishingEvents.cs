using Engine;
using Engine.Content;
using Engine.Scripting;

/// <summary>
/// Relays the events placed in the five fishing animations to the scripts' callbacks, one list per stage.
/// Removing takes out the last occurrence of a callback.
/// </summary>
[ScriptFacing]
[ContentType]
public sealed class FishingEvents : Behaviour
{
    private readonly List<Action> onFishing1End = [];
    private readonly List<Action> onFishing2End = [];
    private readonly List<Action> onFishing3End = [];
    private readonly List<Action> onFishing4End = [];
    private readonly List<Action> onFishing5End = [];

    public void Fishing1End() => Raise(onFishing1End);
    public void Fishing2End() => Raise(onFishing2End);
    public void Fishing3End() => Raise(onFishing3End);
    public void Fishing4End() => Raise(onFishing4End);
    public void Fishing5End() => Raise(onFishing5End);

    public void AddFishing1End(Action action) => onFishing1End.Add(action);
    public void AddFishing2End(Action action) => onFishing2End.Add(action);
    public void AddFishing3End(Action action) => onFishing3End.Add(action);
    public void AddFishing4End(Action action) => onFishing4End.Add(action);
    public void AddFishing5End(Action action) => onFishing5End.Add(action);

    public void SubFishing1End(Action action) => RemoveLast(onFishing1End, action);
    public void SubFishing2End(Action action) => RemoveLast(onFishing2End, action);
    public void SubFishing3End(Action action) => RemoveLast(onFishing3End, action);
    public void SubFishing4End(Action action) => RemoveLast(onFishing4End, action);
    public void SubFishing5End(Action action) => RemoveLast(onFishing5End, action);

    /// <summary>Calls a stage's callbacks in order, over a copy so a callback may add or remove callbacks.</summary>
    private static void Raise(List<Action> callbacks)
    {
        foreach (var callback in callbacks.ToArray()) callback();
    }

    private static void RemoveLast(List<Action> callbacks, Action action)
    {
        var index = callbacks.LastIndexOf(action);
        if (index >= 0) callbacks.RemoveAt(index);
    }
}
