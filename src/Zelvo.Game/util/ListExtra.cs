namespace ShaderVariantCollector;

/// <summary>List searches and removals whose predicate gets a caller's context beside each element.</summary>
public static class ListExtra
{
    /// <summary>The first index whose element satisfies <paramref name="match"/>, or -1.</summary>
    public static int FindIndex<T, TContext>(IList<T> list, TContext ctx, Func<T, TContext, bool> match)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(match);
        for (int i = 0; i < list.Count; i++)
        {
            if (match(list[i], ctx))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Removes every element that satisfies <paramref name="match"/>, keeping the others in order; returns how many went.</summary>
    public static int RemoveAllEx<T, TContext>(List<T> list, TContext ctx, Func<T, TContext, bool> match)
    {
        int kept = FindIndex(list, ctx, match);
        if (kept < 0)
        {
            return 0;
        }
        for (int i = kept + 1; i < list.Count; i++)
        {
            if (!match(list[i], ctx))
            {
                list[kept++] = list[i];
            }
        }
        int removed = list.Count - kept;
        list.RemoveRange(kept, removed);
        return removed;
    }

    /// <inheritdoc cref="RemoveAllEx{T, TContext}"/>
    public static int RemoveAll<T, TContext>(List<T> list, TContext ctx, Func<T, TContext, bool> match) => RemoveAllEx(list, ctx, match);
}
