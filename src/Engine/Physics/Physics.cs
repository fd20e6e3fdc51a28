namespace Engine;

/// <summary>Ray casts against the enabled colliders of the active objects in the loaded scenes.</summary>
public static class Physics
{
    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        bool found = false;
        foreach (Collider collider in EngineObject.FindObjectsOfType<Collider>())
        {
            if (!collider.Enabled)
                continue;
            if (collider.Intersect(ray) is { } distance && distance <= maxDistance && (!found || distance < hit.Distance))
            {
                hit = new RaycastHit(collider, ray.GetPoint(distance), distance);
                found = true;
            }
        }
        return found;
    }
}
