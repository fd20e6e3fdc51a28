using System.Numerics;
using Engine;
using Engine.Scripting;

/// <summary>Position and rotation setters for scripts, taking three numbers instead of a vector.</summary>
[ScriptFacing]
public static class TransformEx
{
    public static void SetPosition(Transform transform, float x, float y, float z) => transform.Position = new Vector3(x, y, z);

    public static void SetLocalPosition(Transform transform, float x, float y, float z) => transform.LocalPosition = new Vector3(x, y, z);

    public static void SetEulerAngles(Transform transform, float x, float y, float z) => transform.EulerAngles = new Vector3(x, y, z);

    public static void SetLocalEulerAngles(Transform transform, float x, float y, float z) => transform.LocalEulerAngles = new Vector3(x, y, z);

    /// <summary>The world rotation made from Euler angles in degrees (the same as <see cref="SetEulerAngles"/>).</summary>
    public static void SetRotation(Transform transform, float x, float y, float z) => transform.EulerAngles = new Vector3(x, y, z);

    /// <summary>
    /// The local rotation becomes the quaternion (x, y, z, w) with w kept from the current local rotation; the
    /// numbers are quaternion components, not angles. The transform keeps rotations unit length, so the result is
    /// that quaternion normalised.
    /// </summary>
    public static void SetLocalRotation(Transform transform, float x, float y, float z) =>
        transform.LocalRotation = new Quaternion(x, y, z, transform.LocalRotation.W);
}
