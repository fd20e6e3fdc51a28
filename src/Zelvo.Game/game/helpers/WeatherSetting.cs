using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Scripting;

/// <summary>The town's weathers and which one is current; the scripts read and write it, the native code does not.</summary>
[ScriptFacing]
[ContentType]
public sealed class WeatherSetting : EngineObject
{
    public int WeatherIndex;
    public List<Weather> Weathers = [];

    /// <summary>One weather: its lighting, particles, post-processing and sea materials, in general and in the town.</summary>
    [ScriptFacing]
    [Serializable]
    public sealed class Weather
    {
        public string Name = "";
        public WeatherRenderSetting RenderSettings = new();
        public WeatherRenderSetting TownRenderSettings = new();
        public string ParticlePrefabName = "";
        public string TownParticlePrefabName = "";
        public VolumeProfile? VolumeProfile;
        public VolumeProfile? TownVolumeProfile;
        public Material[] SeaMats = [];
        public Material[] TownSeaMats = [];
        public bool _SNOW_EFFECT;
    }

    /// <summary>A weather's main light, ambient light, reflections and sky.</summary>
    [ScriptFacing]
    [Serializable]
    public sealed class WeatherRenderSetting
    {
        public Color LightColor;
        public float LightIntensity;
        public float ShadowStrength;
        public AmbientMode mode;
        public Color ambientSkyColor;
        public Color ambientEquatorColor;
        public Color ambientGroundColor;
        public Color ambientLightColor;
        public float ambientIntensity = 1;
        public DefaultReflectionMode refectionMode;
        public float reflectionIntensity = 1;
        public Material? skyMat;
    }
}
