using System.Numerics;
using Engine;
using Engine.Scripting;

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
}
