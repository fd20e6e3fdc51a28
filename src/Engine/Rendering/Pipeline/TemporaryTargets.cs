namespace Engine.Rendering;

/// <summary>
/// The temporary targets of one camera by property id. Allocating a live id replaces its target, releasing an id
/// that holds none does nothing, and whatever is left is released at the end of the camera.
/// </summary>
internal sealed class TemporaryTargets<T>(Func<RenderTargetDescriptor, FilterMode, T> create, Action<T> destroy)
    where T : class
{
    private readonly Dictionary<int, T> live = [];

    public int Count => live.Count;

    public T Allocate(int id, RenderTargetDescriptor descriptor, FilterMode filter)
    {
        Release(id);
        var target = create(descriptor, filter);
        live[id] = target;
        return target;
    }

    public T? Get(int id) => live.GetValueOrDefault(id);

    /// <summary>The live targets by id.</summary>
    public IReadOnlyDictionary<int, T> Live => live;

    public void Release(int id)
    {
        if (live.Remove(id, out var target)) destroy(target);
    }

    public void ReleaseAll()
    {
        foreach (var target in live.Values) destroy(target);
        live.Clear();
    }
}
