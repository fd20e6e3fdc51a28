using Engine.Scripting;

namespace Engine.UI;

/// <summary>
/// An ordered list of callbacks. Listeners set up in a scene description (persistent) run first, then those added
/// in code, each in the order added. The same callback added twice runs twice; one removal removes one.
/// </summary>
[ScriptFacing]
public sealed class CallbackList
{
    private readonly List<Action> persistent = [];
    private readonly List<Action> listeners = [];

    public int PersistentCount => persistent.Count;
    public int ListenerCount => listeners.Count;

    public void AddListener(Action callback) => listeners.Add(callback ?? throw new ArgumentNullException(nameof(callback)));
    public void RemoveListener(Action callback) => listeners.Remove(callback);
    public void RemoveAllListeners() => listeners.Clear();
    public void AddPersistentListener(Action callback) => persistent.Add(callback ?? throw new ArgumentNullException(nameof(callback)));

    public void Invoke()
    {
        foreach (var callback in persistent.ToArray()) callback();
        foreach (var callback in listeners.ToArray()) callback();
    }
}

/// <summary>
/// A <see cref="CallbackList"/> whose callbacks take one argument. The lists are replaced, never changed in place, so
/// an invocation runs the callbacks there were when it began without copying them.
/// </summary>
[ScriptFacing]
public sealed class CallbackList<T>
{
    private Action<T>[] persistent = [];
    private Action<T>[] listeners = [];

    public int PersistentCount => persistent.Length;
    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> callback) => listeners = [.. listeners, callback ?? throw new ArgumentNullException(nameof(callback))];

    public void RemoveListener(Action<T> callback)
    {
        var index = Array.IndexOf(listeners, callback);
        if (index >= 0) listeners = [.. listeners[..index], .. listeners[(index + 1)..]];
    }

    public void RemoveAllListeners() => listeners = [];
    public void AddPersistentListener(Action<T> callback) => persistent = [.. persistent, callback ?? throw new ArgumentNullException(nameof(callback))];

    public void Invoke(T argument)
    {
        foreach (var callback in persistent) callback(argument);
        foreach (var callback in listeners) callback(argument);
    }
}
