using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>Sets float properties of loaded materials when enabled.</summary>
[ContentType]
public sealed class MaterialChanger : Behaviour
{
    public MaterialChangerInfo[] materialChangerInfos = [];
    public Material? targetMaterial;
    public string propertyName = "";
    public float newValue;

    /// <summary>Applies every record whose target is a loaded material, logging each match.</summary>
    public void Init()
    {
        foreach (var material in Material.All)
        {
            foreach (var info in materialChangerInfos)
            {
                if (info.targetMaterial != material) continue;
                EngineConsole.Log("Found matching material: " + material.Name);
                ChangeMaterial(material, info.propertyName, info.newValue);
            }
        }
    }

    public static void ChangeMaterial(Material material, string property, float value)
    {
        ArgumentNullException.ThrowIfNull(material);
        material.SetFloat(property, value);
    }

    protected override void OnEnable() => Init();

    /// <summary>One float to set on one material.</summary>
    [Serializable]
    public sealed class MaterialChangerInfo
    {
        public Material? targetMaterial;
        public string propertyName = "";
        public float newValue;
    }
}
