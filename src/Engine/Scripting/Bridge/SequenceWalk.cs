using System.Collections;

namespace Engine.Scripting;

/// <summary>
/// One walk of a bound enumerable from Lua. <c>ipairs</c> counts from 1, as over a table; <c>pairs</c> counts from 0,
/// the indices of bound lists and arrays.
/// </summary>
internal sealed class SequenceWalk(IEnumerable source, bool fromOne)
{
    private readonly IEnumerator items = source.GetEnumerator();
    private long position = fromOne ? 0 : -1;

    /// <summary>The next key and value; false once the walk is over, when the enumerator is let go.</summary>
    public bool TryNext(out object? key, out object? value)
    {
        if (!items.MoveNext())
        {
            (items as IDisposable)?.Dispose();
            key = value = null;
            return false;
        }
        key = ++position;
        value = items.Current;
        return true;
    }

    /// <summary>The number of elements of a collection (arrays, lists, sets, dictionaries, read-only collections); null for other enumerables.</summary>
    public static int? CountOf(object value)
    {
        if (value is ICollection collection) return collection.Count;
        foreach (var face in value.GetType().GetInterfaces())
            if (face.IsGenericType && face.GetGenericTypeDefinition() is var shape && (shape == typeof(IReadOnlyCollection<>) || shape == typeof(ICollection<>)))
                return (int)face.GetProperty(nameof(ICollection.Count))!.GetValue(value)!;
        return null;
    }
}
