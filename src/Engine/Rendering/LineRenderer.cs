using System.Numerics;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>A polyline through its positions, in world space or in its object's space; the window draws it one pixel wide.</summary>
[ContentType]
public sealed class LineRenderer : Renderer
{
    [ContentField]
    private Vector3[] positions = [];

    [field: ContentField]
    public bool UseWorldSpace { get; set; } = true;
    [field: ContentField]
    public Color Color { get; set; } = Color.White;

    /// <summary>The number of positions; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Array.Resize(ref positions, value);
        }
    }

    public override Mesh? DrawnMesh => null;

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    public Vector3 GetPosition(int index) => positions[index];

    /// <summary>Replaces the positions; the count follows the array.</summary>
    public void SetPositions(IReadOnlyList<Vector3> points) => positions = points.ToArray();

    public Vector3[] GetPositions() => (Vector3[])positions.Clone();

    /// <summary>The positions in world space.</summary>
    public Vector3[] WorldPositions()
    {
        if (UseWorldSpace) return GetPositions();
        var matrix = Transform.LocalToWorldMatrix;
        return positions.Select(p => Vector3.Transform(p, matrix)).ToArray();
    }
}
