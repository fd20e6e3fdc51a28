using Engine;
using Engine.Content;

namespace Zelvo;

/// <summary>Destroys its object a fixed time after it was switched on.</summary>
[ContentType]
public sealed class DelayDestroy : DelayedAfterSwitchOn
{
    protected override void OnDelayElapsed() => EngineObject.Destroy(GameObject);
}
