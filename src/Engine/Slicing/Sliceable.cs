using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// An object that can be cut in two by a plane. A cut that crosses a target's mesh replaces the object by two
/// copies, each showing the targets' parts on one side of the plane (cut faces stay open), and destroys it.
/// </summary>
public abstract class Sliceable : Behaviour
{
    /// <summary>
    /// Cuts the <paramref name="targets"/> (renderers of this object or below it that show a mesh filter's mesh) by
    /// a plane in world space, then calls <see cref="OnSliceFinished"/> and <paramref name="callback"/>.
    /// </summary>
    public void Slice(Plane plane, Renderer[] targets, Action<SliceResult>? callback)
    {
        ArgumentNullException.ThrowIfNull(targets);
        var result = MeshSlicer.Slice(this, Plane.Normalize(plane), targets);
        OnSliceFinished(result);
        callback?.Invoke(result);
    }

    /// <summary>A plane through <paramref name="point"/> facing <paramref name="normal"/>.</summary>
    public static Plane PlaneThrough(Vector3 normal, Vector3 point)
    {
        var unit = Vector3.Normalize(normal);
        if (!float.IsFinite(unit.X)) throw new ArgumentException("A plane needs a normal that is not zero.", nameof(normal));
        return new Plane(unit, -Vector3.Dot(unit, point));
    }

    protected virtual void OnSliceFinished(SliceResult result)
    {
    }
}
