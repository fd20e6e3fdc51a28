using System.Runtime.CompilerServices;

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
    private readonly Dictionary<Behaviour, int> slots = [];
    private Behaviour?[] items = new Behaviour?[16];
    private int count;
    private int holes;
    private int passes;

    public int Count => count - holes;

    public void Add(Behaviour behaviour)
    {
        if (slots.ContainsKey(behaviour))
            return;
        if (count == items.Length)
        {
            if (holes > 0 && passes == 0)
                Compact();
            else
                Array.Resize(ref items, items.Length * 2);
        }
        slots.Add(behaviour, count);
        items[count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        if (!slots.Remove(behaviour, out int slot))
            return;
        items[slot] = null;
        holes++;
    }

    /// <summary>Calls every registered behaviour; an exception is logged against its behaviour and the pass goes on.</summary>
    public void Run<TCall>(TCall call) where TCall : struct, IBehaviourCall
    {
        if (passes == 0 && holes > 0)
            Compact();
        passes++;
        try
        {
            int count = this.count;
            int next = 0;
            while (next < count)
                next = RunFrom(call, next, count);
        }
        finally
        {
            passes--;
        }
    }

    /// <summary>Calls behaviours from <paramref name="start"/> until the end or the first failure; returns where to go on.</summary>
    private int RunFrom<TCall>(TCall call, int start, int count) where TCall : struct, IBehaviourCall
    {
        int reached = start;
        try
        {
            CallEach(call, start, count, ref reached);
            return count;
        }
        catch (Exception exception)
        {
            EngineConsole.LogException(exception, items[reached]);
            return reached + 1;
        }
    }

    // Apart from the handler (and not inlined into it), so that the loop's state stays in registers; reached tells the handler which behaviour failed.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void CallEach<TCall>(TCall call, int start, int count, ref int reached) where TCall : struct, IBehaviourCall
    {
        Behaviour?[] items = this.items;
        for (int i = start; i < count; i++)
        {
            Behaviour? behaviour = items[i];
            if (behaviour is null)
                continue;
            reached = i;
            call.Call(behaviour);
            // A callback that adds behaviours may have grown the list into a new array.
            if (!ReferenceEquals(items, this.items))
                items = this.items;
        }
    }

    public void Clear()
    {
        slots.Clear();
        Array.Clear(items);
        count = 0;
        holes = 0;
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            Behaviour? behaviour = items[i];
            if (behaviour is null)
                continue;
            items[kept] = behaviour;
            slots[behaviour] = kept;
            kept++;
        }
        Array.Clear(items, kept, count - kept);
        count = kept;
        holes = 0;
    }
}
