using System.Runtime.CompilerServices;

namespace Engine.Host;

/// <summary>
/// One GPU entry per CPU-side owner, kept no longer than the owner: <see cref="Collect"/> releases the entries of
/// owners that were collected, <see cref="Dispose"/> releases them all.
/// </summary>
internal sealed class GpuCopies<TOwner, TEntry>(Action<TEntry> release) : IDisposable
    where TOwner : class
    where TEntry : class, new()
{
    private readonly ConditionalWeakTable<TOwner, TEntry> entries = new();
    private readonly List<(WeakReference<TOwner> Owner, TEntry Entry)> all = [];

    /// <summary>The entry of <paramref name="owner"/>, made empty on first use.</summary>
    public TEntry For(TOwner owner)
    {
        if (entries.TryGetValue(owner, out var entry)) return entry;
        entry = new TEntry();
        entries.Add(owner, entry);
        all.Add((new WeakReference<TOwner>(owner), entry));
        return entry;
    }

    /// <summary>Releases the entries whose owners were collected.</summary>
    public void Collect()
    {
        for (var i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Owner.TryGetTarget(out _)) continue;
            release(all[i].Entry);
            all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (_, entry) in all) release(entry);
        all.Clear();
    }
}
