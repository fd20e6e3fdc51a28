using System.Collections;

namespace Zelvo;

/// <summary>
/// A loader's routine, nested steps included, whose failure finishes the loader with the failure's message, so
/// that nobody waits forever on a loader whose routine died.
/// </summary>
internal sealed class GuardedLoad(AssetLoaderBase loader, IEnumerator steps) : IEnumerator
{
    private object? current;

    public object? Current => current;

    public bool MoveNext()
    {
        try
        {
            if (!steps.MoveNext())
                return false;
        }
        catch (Exception e)
        {
            loader.Fail(e);
            return false;
        }
        current = steps.Current is IEnumerator nested ? new GuardedLoad(loader, nested) : steps.Current;
        return true;
    }

    public void Reset() => throw new NotSupportedException();
}
