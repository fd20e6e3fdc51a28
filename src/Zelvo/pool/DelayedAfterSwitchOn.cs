using Engine;

namespace Zelvo;

/// <summary>
/// Acts on its object once more than <see cref="delay"/> seconds of game time have passed since it was last
/// switched on. A switch-on at game time 0 leaves the timer stopped until the next switch-on.
/// </summary>
public abstract class DelayedAfterSwitchOn : Behaviour
{
    public float delay;

    /// <summary>Game time of the last switch-on; 0 stops the timer.</summary>
    protected float _time;

    protected override void OnEnable() => _time = Time.GameTime;

    protected override void Update()
    {
        if (delay > 0 && _time > 0 && Time.GameTime - _time > delay) OnDelayElapsed();
    }

    protected abstract void OnDelayElapsed();
}
