namespace Engine.Content;

/// <summary>Loads one asset of a bundle in the frame after the request.</summary>
public sealed class AssetBundleRequest : ContentOperation
{
    private readonly AssetBundle _bundle;
    private readonly string _name;
    private readonly Type _type;

    internal AssetBundleRequest(AssetBundle bundle, string name, Type type)
    {
        _bundle = bundle;
        _name = name;
        _type = type;
    }

    /// <summary>The loaded asset once done; null when the bundle has none of that name and type.</summary>
    public EngineObject? Asset { get; private set; }

    internal override bool Advance()
    {
        Asset = _bundle.LoadAsset(_name, _type);
        Done();
        return true;
    }
}
