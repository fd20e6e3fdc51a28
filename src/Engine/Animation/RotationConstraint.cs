using System.Numerics;
using Engine.Content;

namespace Engine;

/// <summary>A transform a constraint follows, with its share of the result.</summary>
public readonly record struct ConstraintSource(Transform SourceTransform, float Weight);

/// <summary>
/// Turns its object to follow the world rotations of its sources each frame while active. Weights are shares:
/// each source counts by its weight over the sum of the weights of the live sources, so one source of any
/// positive weight is followed fully; sources of weight 0 or less, and gone ones, do not count.
/// </summary>
[ContentType]
public sealed class RotationConstraint : Behaviour
{
    private readonly List<ConstraintSource> sources = [];

    [field: ContentField]
    public bool Active { get; set; }

    public int SourceCount => sources.Count;

    public IReadOnlyList<ConstraintSource> Sources => sources;

    /// <summary>Adds a source and returns its index.</summary>
    public int AddSource(ConstraintSource source)
    {
        ArgumentNullException.ThrowIfNull(source.SourceTransform);
        sources.Add(source);
        return sources.Count - 1;
    }

    public void RemoveSource(int index) => sources.RemoveAt(index);

    /// <summary>Applies the constraint now (it also runs after every frame's updates).</summary>
    public void Solve()
    {
        var live = sources.Where(s => IsAlive(s.SourceTransform) && s.Weight > 0).ToArray();
        var total = live.Sum(s => s.Weight);
        if (total <= 0) return;
        var rotation = live[0].SourceTransform.Rotation;
        var taken = live[0].Weight;
        foreach (var source in live.Skip(1))
        {
            taken += source.Weight;
            rotation = Quaternion.Slerp(rotation, source.SourceTransform.Rotation, source.Weight / taken);
        }
        Transform.Rotation = rotation;
    }

    protected override void LateUpdate()
    {
        if (Active) Solve();
    }
}
