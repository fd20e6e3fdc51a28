namespace Zelvo;

/// <summary>
/// The finish callbacks of one loader in registration order, untyped and typed mixed. A run takes each
/// callback off the list before calling it, so a callback runs once even when a later one throws; the ones
/// not yet reached wait for the next run. Callbacks added during a run are called in the same run.
/// </summary>
internal sealed class FinishCallbacks
{
    private readonly List<Entry> mEntries = [];

    public void Add(Delegate key, Action<AssetLoaderBase> invoke) => mEntries.Add(new Entry(key, invoke));

    /// <summary>Removes the first entry registered with <paramref name="key"/>.</summary>
    public void Remove(Delegate key)
    {
        var index = mEntries.FindIndex(entry => entry.Key.Equals(key));
        if (index >= 0) mEntries.RemoveAt(index);
    }

    public void Clear() => mEntries.Clear();

    /// <summary>Removes every entry registered with a callback that <paramref name="drop"/> picks.</summary>
    public void RemoveWhere(Func<Delegate, bool> drop) => mEntries.RemoveAll(entry => drop(entry.Key));

    public void Run(AssetLoaderBase loader)
    {
        while (mEntries.Count > 0)
        {
            var entry = mEntries[0];
            mEntries.RemoveAt(0);
            entry.Invoke(loader);
        }
    }

    private sealed record Entry(Delegate Key, Action<AssetLoaderBase> Invoke);
}
