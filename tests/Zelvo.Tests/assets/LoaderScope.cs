using Zelvo.Tests.core;

namespace Zelvo.Tests.assets;

/// <summary>A headless engine with a capturing console and an empty loader pool on a fake clock.</summary>
public abstract class LoaderScope : EngineScope
{
    protected LoaderScope() => AssetLoaderPool.Clock = Clock;

    protected Microsoft.Extensions.Time.Testing.FakeTimeProvider Clock { get; } = new();

    protected static FakeLoader Fake(string uri) => AssetLoaderPool.Get<FakeLoader>(uri);

}
