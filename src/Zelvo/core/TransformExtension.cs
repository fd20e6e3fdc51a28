using System.Numerics;
using Engine;
using Engine.Scripting;
using Engine.UI;

namespace Zelvo;

[ScriptFacing]
public static class TransformExtension
{
    /// <summary>Destroys every child's object; destruction takes effect at the end of the frame.</summary>
    public static void DestroyChildren(this Transform transform)
    {
        for (var i = 0; i < transform.ChildCount; i++)
            EngineObject.Destroy(transform.GetChild(i).GameObject);
    }

    /// <summary>Local position zero, local rotation identity, local scale one.</summary>
    public static void ResetLocal(this Transform transform)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }

    /// <summary>Anchors at the parent's corners with no offsets: the rectangle fills its parent.</summary>
    public static void Stretch(this RectTransform rectTransform)
    {
        rectTransform.AnchorMin = Vector2.Zero;
        rectTransform.AnchorMax = Vector2.One;
        rectTransform.OffsetMin = Vector2.Zero;
        rectTransform.OffsetMax = Vector2.Zero;
    }
}
