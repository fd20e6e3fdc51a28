using Engine;
using Engine.Content;

/// <summary>Hands each object that its particles hit to <see cref="action"/>; the callback is dropped when the component is destroyed.</summary>
[ContentType]
public sealed class ParticleCollision : Behaviour
{
    [NonSerialized]
    public Action<GameObject>? action;

    protected override void OnParticleCollision(GameObject other) => action?.Invoke(other);

    protected override void OnDestroy() => action = null;
}
