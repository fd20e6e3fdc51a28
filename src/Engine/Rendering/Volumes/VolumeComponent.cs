using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Rendering;

/// <summary>A group of post-processing settings carried by volume profiles; its parameters are its public fields of parameter types.</summary>
public abstract class VolumeComponent
{
    [ProcessWide("a cache derived from types alone")]
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ParameterFields = new();

    public bool Active { get; set; } = true;

    /// <summary>Whether the effect has anything to do with these values.</summary>
    public virtual bool IsActive() => Active;

    /// <summary>Whether the effect can run inside a tile-based pass; none of ours can.</summary>
    public virtual bool IsTileCompatible() => false;

    /// <summary>The parameter held in the public field of that name, or null.</summary>
    internal VolumeParameter? Parameter(string name) =>
        GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance) is { } field && typeof(VolumeParameter).IsAssignableFrom(field.FieldType)
            ? (VolumeParameter?)field.GetValue(this)
            : null;

    internal IEnumerable<VolumeParameter> Parameters() =>
        ParameterFields.GetOrAdd(GetType(), t => t.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => typeof(VolumeParameter).IsAssignableFrom(f.FieldType)).ToArray())
            .Select(f => (VolumeParameter?)f.GetValue(this))
            .OfType<VolumeParameter>();

    /// <summary>Takes every overridden value of <paramref name="other"/>, a component of the same type.</summary>
    internal void Blend(VolumeComponent other)
    {
        foreach (var (mine, theirs) in Parameters().Zip(other.Parameters()))
            if (theirs.Overridden) mine.TakeValue(theirs);
    }
}
