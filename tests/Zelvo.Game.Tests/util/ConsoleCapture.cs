using Engine;

namespace Zelvo.Game.Tests.util;

/// <summary>Captures the engine console for the life of a test.</summary>
public abstract class ConsoleCapture : IDisposable
{
    protected ConsoleCapture() => EngineConsole.AddSink(Console);

    protected CapturingConsoleSink Console { get; } = new();

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
            EngineConsole.RemoveSink(Console);
    }
}
