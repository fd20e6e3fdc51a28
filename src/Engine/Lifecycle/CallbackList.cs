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
internal sealed class CallbackList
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
            for (int i = 0; i < count; i++)
            {
                Behaviour? behaviour = _items[i];
                if (behaviour is null)
                    continue;
                try
                {
                    call.Call(behaviour);
                }
                catch (Exception exception)
                {
                    EngineConsole.LogException(exception, behaviour);
                }
            }
        }
        finally
        {
            _passes--;
        }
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
