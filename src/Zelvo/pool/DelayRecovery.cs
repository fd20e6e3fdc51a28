using Engine.Content;

namespace Zelvo;

/// <summary>Returns its object to its pool a fixed time after it was switched on; the next switch-on restarts the timer.</summary>
[ContentType]
public sealed class DelayRecovery : DelayedAfterSwitchOn
{
    protected override void OnDelayElapsed()
    {
        _time = 0;
        GameObjectPoolManager.Booted.Put(GameObject);
    }
}
