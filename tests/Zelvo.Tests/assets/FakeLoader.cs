using System.Collections;
using Engine.Scripting;

namespace Zelvo.Tests.assets;

/// <summary>A loader the test finishes by hand; hooks on start and dispose let it finish at once, throw or put back others.</summary>
[ScriptFacing]
public sealed class FakeLoader : AssetLoaderBase
{
    public int Starts { get; private set; }

    public int Disposals { get; private set; }

    public Action<FakeLoader>? OnStarting { get; set; }

    public Action? OnDisposing { get; set; }

    public void Complete(string? error, object? result) => Finish(error, result);

    public void RunSteps(IEnumerator steps) => StartRoutine(steps);

    protected override void OnStart()
    {
        Starts++;
        OnStarting?.Invoke(this);
    }

    protected override void OnDispose()
    {
        Disposals++;
        OnDisposing?.Invoke();
        base.OnDispose();
    }
}

/// <summary>A second loader type, for keys that differ by type only.</summary>
public sealed class OtherLoader : AssetLoaderBase;

/// <summary>Finishes inside <c>Start</c> with its URI as the result.</summary>
[ScriptFacing]
public sealed class InstantLoader : AssetLoaderBase
{
    protected override void OnStart() => Finish(null, "loaded " + Uri);
}

public abstract class AbstractLoader : AssetLoaderBase;

public sealed class LoaderWithArguments(string name) : AssetLoaderBase
{
    public string Name => name;
}
