namespace Zelvo;

/// <summary>Called with a loader when it finishes or is disposed.</summary>
public delegate void AssetLoaderCallback(AssetLoaderBase loader);

/// <summary>Called with a loader as its concrete type when it finishes or is disposed.</summary>
public delegate void AssetLoaderCallback<in T>(T loader) where T : AssetLoaderBase;
