namespace Engine.Content;

/// <summary>Loads one asset of a bundle in the frame after the request.</summary>
public sealed class AssetBundleRequest : ContentOperation
{
    private readonly AssetBundle bundle;
    private readonly string name;
    private readonly Type assetType;

    internal AssetBundleRequest(AssetBundle bundle, string name, Type type)
    {
        this.bundle = bundle;
        this.name = name;
        assetType = type;
    }

    /// <summary>The loaded asset once done; null when the bundle has none of that name and type.</summary>
    public EngineObject? Asset { get; private set; }

    internal override bool Advance()
    {
        Asset = bundle.LoadAsset(name, assetType);
        Done();
        return true;
    }
}
