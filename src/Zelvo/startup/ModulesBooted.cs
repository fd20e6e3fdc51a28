using Engine;

namespace Zelvo;

/// <summary>
/// Tells the start-up screens that every boot module has booted in this generation: a listener added before hears
/// it once when it happens, one added after hears it at once. Main thread only.
/// </summary>
[WorldState(StateLifetime.Generation)]
public static class ModulesBooted
{
    private static bool booted;
    private static Action? listeners;

    public static void Listen(Action listener)
    {
        if (booted)
            listener();
        else
            listeners += listener;
    }

    public static void Forget(Action listener) => listeners -= listener;

    internal static void Raise()
    {
        booted = true;
        var waiting = listeners;
        listeners = null;
        waiting?.Invoke();
    }

    internal static void Reset()
    {
        booted = false;
        listeners = null;
    }
}
