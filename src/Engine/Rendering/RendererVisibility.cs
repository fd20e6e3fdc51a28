using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Each frame before drawing: a renderer is seen while it is enabled on an active object and its world box lies
/// at least partly inside the view of a live camera that sees its layer. Objects with behaviours that listen hear
/// became-visible and became-invisible on the changes; only their renderers are looked at.
/// </summary>
[WorldState]
internal static class RendererVisibility
{
    private static readonly HashSet<Renderer> Seen = [];

    public static void Step()
    {
        Seen.RemoveWhere(r => r.IsDestroyed);
        IReadOnlyList<Camera>? cameras = null;
        foreach (Renderer renderer in EngineObject.FindObjectsOfType<Renderer>(includeInactive: true))
        {
            if (!renderer.GameObject.Listens(Callback.OnBecameVisible | Callback.OnBecameInvisible))
                continue;
            cameras ??= Camera.AllCameras;
            bool seen = renderer.IsActiveAndEnabled && IsSeen(renderer, cameras);
            if (seen == Seen.Contains(renderer))
                continue;
            if (seen)
                Seen.Add(renderer);
            else
                Seen.Remove(renderer);
            renderer.GameObject.Notify(seen ? Callback.OnBecameVisible : Callback.OnBecameInvisible);
        }
    }

    public static void Reset() => Seen.Clear();

    /// <summary>The renderer's mesh box in world space, or null when it draws no mesh.</summary>
    public static Bounds? WorldBounds(Renderer renderer)
    {
        Mesh? mesh = renderer.DrawnMesh;
        if (mesh is null || mesh.VertexCount == 0)
            return null;
        Bounds local = Bounds.Around(mesh.Vertices);
        return Bounds.Around(Bounds.Corners(local.Center, local.Size, renderer.Transform.LocalToWorldMatrix));
    }

    private static bool IsSeen(Renderer renderer, IReadOnlyList<Camera> cameras)
    {
        if (WorldBounds(renderer) is not { } bounds)
            return false;
        foreach (Camera camera in cameras)
        {
            if (camera.SeesLayer(renderer.GameObject.Layer) && InView(bounds, camera.WorldToCameraMatrix * camera.ProjectionMatrix))
                return true;
        }
        return false;
    }

    /// <summary>False only when every corner lies beyond the same side of the view volume.</summary>
    private static bool InView(Bounds bounds, Matrix4x4 toClip)
    {
        int outside = 0b111111;
        foreach (Vector3 corner in Bounds.Corners(bounds.Center, bounds.Size, Matrix4x4.Identity))
        {
            Vector4 c = Vector4.Transform(new Vector4(corner, 1), toClip);
            int sides = (c.X < -c.W ? 1 : 0) | (c.X > c.W ? 2 : 0) | (c.Y < -c.W ? 4 : 0) | (c.Y > c.W ? 8 : 0) | (c.Z < 0 ? 16 : 0) | (c.Z > c.W ? 32 : 0);
            outside &= sides;
            if (outside == 0)
                return true;
        }
        return false;
    }
}
