using Engine;
using Engine.Scripting;

namespace Zelvo;

[ScriptFacing]
public static class LayerExtension
{
    /// <summary>Sets the object's layer by name, and with <paramref name="containChildren"/> every descendant's, depth first.</summary>
    public static void SetLayer(this GameObject target, string layerName, bool containChildren)
    {
        var layer = Layers.NameToIndex(layerName);
        if (layer < 0) throw new ArgumentException($"No layer is named \"{layerName}\".", nameof(layerName));
        target.SetLayer(layer, containChildren);
    }

    /// <summary>Sets the object's layer by number, and with <paramref name="containChildren"/> every descendant's, depth first.</summary>
    public static void SetLayer(this GameObject target, int layerId, bool containChildren)
    {
        target.Layer = layerId;
        if (!containChildren) return;
        var transform = target.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            transform.GetChild(i).GameObject.SetLayer(layerId, true);
    }
}
