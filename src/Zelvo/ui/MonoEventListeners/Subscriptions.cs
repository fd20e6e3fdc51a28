namespace Zelvo.MonoEventListeners;

/// <summary>Lock-free changes of a handler list: the list is swapped by compare-and-exchange until no other change intervened.</summary>
internal static class Subscriptions
{
    public static void Add<T>(ref T? handlers, T? handler) where T : Delegate
    {
        T? seen = handlers, before;
        do
        {
            before = seen;
            seen = Interlocked.CompareExchange(ref handlers, (T?)Delegate.Combine(before, handler), before);
        }
        while (!ReferenceEquals(seen, before));
    }

    public static void Remove<T>(ref T? handlers, T? handler) where T : Delegate
    {
        T? seen = handlers, before;
        do
        {
            before = seen;
            seen = Interlocked.CompareExchange(ref handlers, (T?)Delegate.Remove(before, handler), before);
        }
        while (!ReferenceEquals(seen, before));
    }
}
