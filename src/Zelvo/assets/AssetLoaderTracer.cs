using Engine;

namespace Zelvo;

/// <summary>Hands every newly made loader to <see cref="Tracer"/>, only while running inside the editor.</summary>
[WorldState]
public static class AssetLoaderTracer
{
    public static IAssetLoaderTracer? Tracer { get; set; } = new AssetLoaderEditorTracer();

    internal static void Reset() => Tracer = new AssetLoaderEditorTracer();

    public static void Trace(AssetLoaderBase loader)
    {
        if (Application.IsEditor) Tracer?.Trace(loader);
    }
}
