using System.Numerics;

namespace Engine.Rendering;

/// <summary>One mesh draw: which sub-mesh with which material and values, where.</summary>
public readonly record struct MeshDraw(Renderer Renderer, Mesh Mesh, int SubMesh, Material Material, MaterialPropertyBlock Block, Matrix4x4 LocalToWorld);

/// <summary>
/// What a camera draws: enabled renderers on active objects whose layer the camera sees, one draw per material.
/// A material past the mesh's last sub-mesh draws that last sub-mesh again. Draws are ordered by render queue,
/// then by sorting order (a sorting group's order first), then by the order the renderers were found.
/// </summary>
public static class SceneRenderList
{
    /// <summary>The enabled line renderers with at least two points that the camera sees.</summary>
    public static List<LineRenderer> Lines(Camera camera) =>
        EngineObject.FindObjectsOfType<LineRenderer>()
            .Where(l => l.IsActiveAndEnabled && l.PositionCount > 1 && camera.SeesLayer(l.GameObject.Layer))
            .ToList();

    /// <summary>The playing particle systems with live particles that the camera sees.</summary>
    public static List<ParticleSystem> Particles(Camera camera) =>
        EngineObject.FindObjectsOfType<ParticleSystem>()
            .Where(p => p.IsActiveAndEnabled && p.ParticleCount > 0 && camera.SeesLayer(p.GameObject.Layer))
            .ToList();

    public static List<MeshDraw> Build(Camera camera)
    {
        var draws = new List<(MeshDraw Draw, int Group, int Found)>();
        var found = 0;
        foreach (var renderer in EngineObject.FindObjectsOfType<Renderer>())
        {
            if (!renderer.IsActiveAndEnabled || !camera.SeesLayer(renderer.GameObject.Layer)) continue;
            var mesh = renderer.DrawnMesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            var group = renderer.GetComponentInParent<SortingGroup>()?.SortingOrder ?? 0;
            var materials = renderer.SharedMaterials;
            for (var i = 0; i < materials.Length; i++)
            {
                if (!EngineObject.IsAlive(materials[i])) continue;
                var subMesh = Math.Min(i, mesh.SubMeshCount - 1);
                draws.Add((new MeshDraw(renderer, mesh, subMesh, materials[i], renderer.PropertyBlock, renderer.Transform.LocalToWorldMatrix), group, found++));
            }
        }
        return draws
            .OrderBy(d => d.Draw.Material.RenderQueue)
            .ThenBy(d => d.Group)
            .ThenBy(d => d.Draw.Renderer.SortingOrder)
            .ThenBy(d => d.Found)
            .Select(d => d.Draw)
            .ToList();
    }
}
