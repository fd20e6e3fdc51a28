using Engine.Content;
using Engine;

/// <summary>
/// An effect placed in content: its particle settings as a data file. While enabled it borrows a pooled
/// carrier, applies the settings, plays it and holds it as a child; disabled, it gives the carrier back to
/// the pool's root, so destroying the effect later cannot destroy a pooled carrier.
/// </summary>
[ContentType]
public sealed class CustomParticleSystem : Behaviour
{
    public TextAsset? BinaryData;

    private ParticleSystemPoolItem? m_PoolItem;

    /// <summary>Applies the settings to <paramref name="particleSystem"/> and plays it; a damaged blob throws and leaves it stopped.</summary>
    public void Deserialize(ParticleSystem? particleSystem)
    {
        if (!EngineObject.IsAlive(particleSystem)) return;
        if (particleSystem!.IsPlaying) particleSystem.Stop();
        var data = BinaryData ?? throw new InvalidDataException($"The effect {GameObject.Name} has no particle settings.");
        using (var stream = data.OpenRead())
            particleSystem.Deserialize(new ParticleSystemReader(stream));
        particleSystem.Play();
    }

    protected override void OnEnable()
    {
        m_PoolItem = ParticleSystemPool.Get();
        Deserialize(m_PoolItem.Particle);
        m_PoolItem.Transform.SetParent(Transform, false);
    }

    protected override void OnDisable()
    {
        if (!EngineObject.IsAlive(m_PoolItem)) return;
        ParticleSystemPool.Put(m_PoolItem!, true);
        m_PoolItem = null;
    }
}
