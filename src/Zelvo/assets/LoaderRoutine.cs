using Engine;

namespace Zelvo;

/// <summary>Stopping a loader's routine safely: only a running one, so disposal works after the runner has gone.</summary>
internal static class LoaderRoutine
{
    public static void Stop(ref Routine? handle)
    {
        if (handle is { IsRunning: true }) Coroutine.Stop(handle);
        handle = null;
    }
}
