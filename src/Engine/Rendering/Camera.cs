using System.Numerics;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>What a camera clears its target to before drawing.</summary>
public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>
/// Draws the layers of its culling mask from its transform's place, into the screen or its target texture.
/// Cameras draw in ascending depth. The camera looks along its transform's +Z axis with +Y up.
/// </summary>
[ContentType]
public sealed class Camera : Behaviour
{
    [field: ContentField]
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    [field: ContentField]
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    [field: ContentField]
    public float Depth { get; set; }

    /// <summary>A bit per layer; a renderer is drawn when its object's layer bit is set.</summary>
    [field: ContentField]
    public int CullingMask { get; set; } = -1;

    [field: ContentField]
    public bool Orthographic { get; set; }
    [field: ContentField]
    public float OrthographicSize { get; set; } = 5f;
    [field: ContentField]
    public float FieldOfView { get; set; } = 60f;
    [field: ContentField]
    public float NearClipPlane { get; set; } = 0.3f;
    [field: ContentField]
    public float FarClipPlane { get; set; } = 1000f;
    [field: ContentField]
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Whether the pipeline's post-processing passes run for this camera.</summary>
    [field: ContentField]
    public bool PostProcessing { get; set; }

    /// <summary>A game camera, or the editing view of a scene (which some passes skip).</summary>
    [field: ContentField]
    public CameraKind Kind { get; set; } = CameraKind.Game;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main => Live.FirstOrDefault(c => c.CompareTag("MainCamera"));

    /// <summary>Live cameras in drawing order: ascending depth, then the order they were enabled in.</summary>
    public static IReadOnlyList<Camera> AllCameras => Live.OrderBy(c => c.Depth).ToList();

    private static IEnumerable<Camera> Live => FindObjectsOfType<Camera>().Where(c => c.IsActiveAndEnabled);

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;
    public float Aspect => PixelHeight == 0 ? 1 : (float)PixelWidth / PixelHeight;

    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>World to view space: the inverse of the camera's placement.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var m) ? m : Matrix4x4.Identity;

    /// <summary>View to clip space. View space looks along +Z, so z is negated for the right-handed projection.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var projection = Orthographic
                ? Matrix4x4.CreateOrthographic(OrthographicSize * 2 * Aspect, OrthographicSize * 2, NearClipPlane, FarClipPlane)
                : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, Aspect, NearClipPlane, FarClipPlane);
            return Matrix4x4.CreateScale(1, 1, -1) * projection;
        }
    }

    /// <summary>A world point in screen pixels (origin top-left, y down); z is the distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        if (clip.W == 0) return new Vector3(float.NaN, float.NaN, view.Z);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector3((ndc.X + 1) / 2 * PixelWidth, (1 - ndc.Y) / 2 * PixelHeight, view.Z);
    }

}
