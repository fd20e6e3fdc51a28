using Engine;
using Engine.Fixtures;
using Engine.Host;

namespace Zelvo.Tests.core;

/// <summary>A fresh headless engine with a capturing console; puts the whole process back afterwards.</summary>
public abstract class EngineScope : IDisposable
{
    protected EngineScope()
    {
        Host = new HeadlessHost();
        EngineState.UseConsole(Console);
    }

    protected HeadlessHost Host { get; }

    protected CapturingConsoleSink Console { get; } = new();

    public virtual void Dispose()
    {
        EngineWorld.ResetProcess();
        GC.SuppressFinalize(this);
    }
}
