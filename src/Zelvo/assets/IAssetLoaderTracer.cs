namespace Zelvo;

/// <summary>Watches every loader the pool makes.</summary>
public interface IAssetLoaderTracer
{
    void Trace(AssetLoaderBase loader);
}
