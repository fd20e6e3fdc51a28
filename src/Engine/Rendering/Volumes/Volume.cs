using Engine.Content;

namespace Engine.Rendering;

/// <summary>A set of volume components. Content describes it in "NAME.volume.json".</summary>
[ContentType]
public sealed class VolumeProfile : EngineObject
{
    public List<VolumeComponent> Components { get; } = [];

    public T Add<T>() where T : VolumeComponent, new()
    {
        var component = new T();
        Components.Add(component);
        return component;
    }
}

/// <summary>A global post-processing volume: its profile's values apply to every camera, higher priority over lower.</summary>
[ContentType]
public sealed class Volume : Behaviour
{
    [field: ContentField]
    public VolumeProfile? Profile { get; set; }

    [field: ContentField]
    public float Priority { get; set; }
}

/// <summary>The blend of every enabled volume's values, per component type.</summary>
public static class VolumeStack
{
    /// <summary>
    /// A component of type <typeparamref name="T"/> holding the defaults overridden by every enabled volume whose
    /// profile carries an active one, lower priorities first; null when no volume carries one.
    /// </summary>
    public static T? Get<T>() where T : VolumeComponent, new()
    {
        T? blended = null;
        foreach (var volume in EngineObject.FindObjectsOfType<Volume>().Where(v => v.IsActiveAndEnabled).OrderBy(v => v.Priority))
        {
            foreach (var component in volume.Profile?.Components ?? [])
            {
                if (component is not T typed || !typed.Active) continue;
                blended ??= new T();
                blended.Blend(typed);
            }
        }
        return blended;
    }
}
