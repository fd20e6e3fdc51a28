using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>A scene's lighting as data: ambient and reflection settings, sky and pipeline assets. Nothing reads it.</summary>
[ContentType]
public sealed class LightSettings : EngineObject
{
    public AmbientMode mode;
    public string version = "";
    public Color ambientSkyColor;
    public Color ambientEquatorColor;
    public Color ambientGroundColor;
    public Color ambientLightColor;
    public float ambientIntensity = 1;
    public DefaultReflectionMode refectionMode;
    public float reflectionIntensity = 1;
    public Material? skyMat;
    public PipelineAsset[] renderAssets = [];
    public RendererData? rendererData;
}
