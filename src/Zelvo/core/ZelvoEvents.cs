using Engine;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// Process-wide framework events. Handlers may be added and removed from any thread; raising runs them
/// in the order added on the raiser's thread, and a failing handler stops the rest and reaches the raiser.
/// </summary>
[ScriptFacing]
[WorldState(StateLifetime.Generation, ResetMethod = nameof(Clear))]
public static class ZelvoEvents
{
    public static event Action<string, string>? OnMigrateVersionEvent;

    public static event Action<string>? OnNativeMessage;

    public static void MigrateVersion(string oldVersion, string newVersion) =>
        OnMigrateVersionEvent?.Invoke(oldVersion, newVersion);

    public static void ProcessNativeMessage(string json) => OnNativeMessage?.Invoke(json);

    public static void Clear()
    {
        OnMigrateVersionEvent = null;
        OnNativeMessage = null;
    }
}
