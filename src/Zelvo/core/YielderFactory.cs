using Engine;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// Hands out wait instructions. While <see cref="Enabled"/>, end-of-frame and fixed-step waits share one
/// instance each and game-time waits share one instance per exact number of seconds; otherwise every
/// request makes a new one. Real-time waits are always new. Main thread only.
/// </summary>
[ScriptFacing]
[WorldState(StateLifetime.Generation)]
public static class YielderFactory
{
    private static readonly Engine.WaitForEndOfFrame mEndOfFrame = new();
    private static readonly Engine.WaitForFixedUpdate mFixedUpdate = new();
    private static readonly Dictionary<float, Engine.WaitForSeconds> mWaitForSecondsYielders = [];

    public static bool Enabled { get; set; } = true;

    public static Engine.WaitForEndOfFrame WaitForEndOfFrame() => Enabled ? mEndOfFrame : new();

    public static Engine.WaitForFixedUpdate WaitForFixedUpdate() => Enabled ? mFixedUpdate : new();

    public static Engine.WaitForSeconds WaitForSeconds(float seconds)
    {
        if (!Enabled) return new(seconds);
        if (!mWaitForSecondsYielders.TryGetValue(seconds, out var wait))
            mWaitForSecondsYielders.Add(seconds, wait = new(seconds));
        return wait;
    }

    public static Engine.WaitForSecondsRealtime WaitForSecondsRealtime(float seconds) => new(seconds);

    /// <summary>Empties the seconds cache; the shared end-of-frame and fixed-step instances stay.</summary>
    public static void Clear() => mWaitForSecondsYielders.Clear();

    internal static void Reset()
    {
        Enabled = true;
        Clear();
    }
}
