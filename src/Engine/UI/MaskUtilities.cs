namespace Engine.UI;

/// <summary>Mask helpers for graphics that draw their own masked shapes.</summary>
public static class MaskUtilities
{
    /// <summary>Counts the active masks on the ancestors of <paramref name="transform"/>, stopping after <paramref name="stopAfter"/>'s object.</summary>
    public static int GetStencilDepth(Transform transform, Canvas? stopAfter)
    {
        var depth = 0;
        if (stopAfter is not null && transform == stopAfter.Transform) return 0;
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            var mask = t.GetComponent<Mask>();
            if (mask is not null && mask.IsActive()) depth++;
            if (stopAfter is not null && t == stopAfter.Transform) break;
        }
        return depth;
    }
}
