namespace Engine.Rendering;

/// <summary>What a render target handle points at.</summary>
public enum RenderTargetKind { CameraColour, CameraTarget, Temporary, Texture }

/// <summary>Names a target in recorded commands: the camera's colour or final target, a temporary by property id, or a render texture.</summary>
public readonly record struct RenderTargetHandle(RenderTargetKind Kind, int Id = 0, RenderTexture? Texture = null)
{
    public static RenderTargetHandle CameraColour => new(RenderTargetKind.CameraColour);
    public static RenderTargetHandle CameraTarget => new(RenderTargetKind.CameraTarget);

    public static RenderTargetHandle Temporary(int propertyId) => new(RenderTargetKind.Temporary, propertyId);

    public static RenderTargetHandle Of(RenderTexture texture) => new(RenderTargetKind.Texture, 0, texture ?? throw new ArgumentNullException(nameof(texture)));

    public override string ToString() => Kind switch
    {
        RenderTargetKind.Temporary => ShaderProps.Name(Id),
        RenderTargetKind.Texture => $"texture {Texture!.Name}",
        _ => Kind.ToString(),
    };
}
