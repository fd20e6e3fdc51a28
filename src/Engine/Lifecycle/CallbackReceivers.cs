namespace Engine;

/// <summary>Calls one lifecycle callback on a behaviour; a struct so the frame loop's calls are not indirect.</summary>
internal interface IBehaviourCall
{
    void Call(Behaviour behaviour);
}

/// <summary>
/// The behaviours that receive one callback, in registration order. Removal leaves a hole that passes
/// skip; holes are compacted outside passes. Behaviours added during a pass wait for the next one.
/// </summary>
internal sealed class CallbackReceivers
{
    private readonly Dictionary<Behaviour, int> _slots = [];
    private Behaviour?[] _items = new Behaviour?[16];
    private int _count;
    private int _holes;
    private int _passes;

    public int Count => _count - _holes;

    public void Add(Behaviour behaviour)
    {
        if (_slots.ContainsKey(behaviour))
            return;
        if (_count == _items.Length)
        {
            if (_holes > 0 && _passes == 0)
                Compact();
            else
                Array.Resize(ref _items, _items.Length * 2);
        }
        _slots.Add(behaviour, _count);
        _items[_count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        if (!_slots.Remove(behaviour, out int slot))
            return;
        _items[slot] = null;
        _holes++;
    }

    /// <summary>Calls every registered behaviour; an exception is logged against its behaviour and the pass goes on.</summary>
    public void Run<TCall>(TCall call) where TCall : struct, IBehaviourCall
    {
        if (_passes == 0 && _holes > 0)
            Compact();
        _passes++;
        try
        {
            int count = _count;
            int next = 0;
            while (next < count)
                next = RunFrom(call, next, count);
        }
        finally
        {
            _passes--;
        }
    }

    /// <summary>Calls behaviours from <paramref name="start"/> until the end or the first failure; returns where to go on.</summary>
    private int RunFrom<TCall>(TCall call, int start, int count) where TCall : struct, IBehaviourCall
    {
        int i = start;
        Behaviour?[] items = _items;
        try
        {
            for (; i < count; i++)
            {
                Behaviour? behaviour = items[i];
                if (behaviour is null)
                    continue;
                call.Call(behaviour);
                // A callback that adds behaviours may have grown the list into a new array.
                if (!ReferenceEquals(items, _items))
                    items = _items;
            }
        }
        catch (Exception exception)
        {
            EngineConsole.LogException(exception, _items[i]);
            i++;
        }
        return i;
    }

    public void Clear()
    {
        _slots.Clear();
        Array.Clear(_items);
        _count = 0;
        _holes = 0;
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            Behaviour? behaviour = _items[i];
            if (behaviour is null)
                continue;
            _items[kept] = behaviour;
            _slots[behaviour] = kept;
            kept++;
        }
        Array.Clear(_items, kept, _count - kept);
        _count = kept;
        _holes = 0;
    }
}
