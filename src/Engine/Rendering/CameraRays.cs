using System.Numerics;

namespace Engine.Rendering;

/// <summary>Rays from a camera through points of its picture.</summary>
public static class CameraRays
{
    /// <summary>
    /// The ray from the near plane through a point in screen pixels (origin top-left, y down, as
    /// <see cref="Input.MousePosition"/> and <see cref="Camera.WorldToScreenPoint"/> use); z is ignored.
    /// </summary>
    public static Ray ScreenPointToRay(this Camera camera, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!Matrix4x4.Invert(camera.WorldToCameraMatrix * camera.ProjectionMatrix, out Matrix4x4 toWorld))
            throw new InvalidOperationException("The camera's projection cannot be inverted.");
        float x = position.X / camera.PixelWidth * 2 - 1;
        float y = 1 - position.Y / camera.PixelHeight * 2;
        Vector3 near = Unproject(new Vector4(x, y, 0, 1), toWorld);
        Vector3 far = Unproject(new Vector4(x, y, 1, 1), toWorld);
        return new Ray(near, far - near);
    }

    private static Vector3 Unproject(Vector4 clip, Matrix4x4 toWorld)
    {
        Vector4 world = Vector4.Transform(clip, toWorld);
        return new Vector3(world.X, world.Y, world.Z) / world.W;
    }
}
