using Engine.Scripting;

namespace Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode { Point, Bilinear }

/// <summary>A picture that materials and graphics sample; its pixels live on the CPU and reach the GPU lazily.</summary>
[ScriptFacing]
public abstract class Texture : EngineObject
{
    public abstract int Width { get; }
    public abstract int Height { get; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>Grows whenever the pixels change in a way the GPU copy must follow.</summary>
    public int Version { get; protected set; }
}
