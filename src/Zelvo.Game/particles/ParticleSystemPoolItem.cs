using Engine;

/// <summary>A carrier of the particle pool: an object with a bare particle system, lent to one effect at a time.</summary>
public sealed class ParticleSystemPoolItem : Behaviour
{
    public bool IsUsing { get; private set; }

    public ParticleSystem Particle { get; private set; } = null!;

    public void OnCreate() => Particle = GameObject.AddComponent<ParticleSystem>();

    public void OnGet()
    {
        GameObject.SetActive(true);
        IsUsing = true;
    }

    public void OnPut()
    {
        GameObject.SetActive(false);
        IsUsing = false;
    }
}
