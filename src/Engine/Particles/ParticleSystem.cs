using Engine.Content;
using System.Numerics;

namespace Engine;

/// <summary>
/// A particle effect: its settings and a small simulation stepped with the frame. Particles leave the
/// object along its up axis in a 25° cone, live for their start lifetime, fall with the gravity modifier
/// and are drawn as camera-facing squares of their start size and colour. Settings that size work are
/// bounded: at most <see cref="ParticleCap"/> particles live at once, and one frame emits no more than fit.
/// </summary>
[ContentType]
public sealed class ParticleSystem : Behaviour
{
    public const int ParticleCap = 100_000;

    private readonly ParticleEmission emission = new();
    private Particle[] particles = [];
    private int count;
    private uint randomSeed;
    private bool useAutoRandomSeed = true;
    private Random random = FromGameRandom();

    public ParticleMainModule Main { get; } = new();

    public ParticleEmissionModule Emission { get; } = new();

    /// <summary>
    /// Whether particles collide with the scene: a particle that enters another object's solid collider dies, and
    /// the object's behaviours hear <c>OnParticleCollision</c> once per step for each object hit.
    /// </summary>
    [field: ContentField]
    public bool CollidesWithWorld { get; set; }

    /// <summary>Emitting or holding live particles.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsStopped => !IsPlaying;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time { get; private set; }

    public int ParticleCount => count;

    /// <summary>Raised when a system whose stop action is <see cref="ParticleStopAction.Callback"/> stops.</summary>
    public event Action<ParticleSystem>? Stopped;

    public bool UseAutoRandomSeed
    {
        get => useAutoRandomSeed;
        set
        {
            RequireStopped(nameof(UseAutoRandomSeed));
            useAutoRandomSeed = value;
        }
    }

    public uint RandomSeed
    {
        get => randomSeed;
        set
        {
            RequireStopped(nameof(RandomSeed));
            randomSeed = value;
        }
    }

    /// <summary>The live particles, positions in world space.</summary>
    public Particle[] GetParticles()
    {
        var copy = particles[..count];
        var toWorld = ToWorld;
        for (var i = 0; i < copy.Length; i++) copy[i].Position = Vector3.Transform(copy[i].Position, toWorld);
        return copy;
    }

    /// <summary>The live particles as simulated, without a copy; positions are in the space <see cref="ToWorld"/> maps to the world.</summary>
    internal ReadOnlySpan<Particle> LiveParticles => particles.AsSpan(0, count);

    /// <summary>From the simulation space to the world: identity for world space, else the object's matrix.</summary>
    internal Matrix4x4 ToWorld => Main.SimulationSpace == ParticleSimulationSpace.World ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;

    public void Play()
    {
        if (IsPlaying) return;
        random = useAutoRandomSeed ? FromGameRandom() : new Random(unchecked((int)randomSeed));
        var capacity = Math.Clamp(Main.MaxParticles, 0, ParticleCap);
        if (particles.Length != capacity) particles = new Particle[capacity];
        count = 0;
        Time = 0;
        emission.Restart(Main.StartDelay.Evaluate(0, random.NextSingle()), Transform.Position);
        IsPlaying = true;
        if (Main.Prewarm && Main.Loop) Prewarm();
    }

    /// <summary>A sequence of its own, seeded from the engine's random source, so a seeded world plays the same particles.</summary>
    private static Random FromGameRandom() => new(GameRandom.Range(int.MinValue, int.MaxValue));

    /// <summary>Stops emitting and removes every particle.</summary>
    public void Stop()
    {
        IsPlaying = false;
        count = 0;
        Time = 0;
    }

    /// <summary>Advances the simulation by <paramref name="seconds"/> of simulated time.</summary>
    public void Simulate(float seconds)
    {
        if (!IsPlaying || seconds <= 0 || !float.IsFinite(seconds)) return;
        var duration = Math.Max(Main.Duration, 0.0001f);
        var emitting = Main.Loop || Time < duration;
        Age(seconds);
        if (emitting) Emit(seconds, duration);
        Time += seconds;
        if (Main.Loop && Time >= duration)
        {
            Time %= duration;
            emission.NextCycle();
        }
        if (!Main.Loop && Time >= duration && count == 0) Finish();
    }

    protected override void OnEnable()
    {
        if (Main.PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        var delta = Main.UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        Simulate(delta * Main.SimulationSpeed);
    }

    private void Emit(float seconds, float duration)
    {
        if (!Emission.Enabled) return;
        var cycle = Math.Clamp(Time / duration, 0, 1);
        var here = Transform.Position;
        var count = emission.Due(Emission, Time, seconds, cycle, here, random);
        for (var i = 0; i < count && this.count < particles.Length; i++) Spawn(cycle);
    }

    private void Spawn(float cycle)
    {
        var blend = random.NextSingle();
        var speed = Main.StartSpeed.Evaluate(cycle, blend);
        var world = Main.SimulationSpace == ParticleSimulationSpace.World;
        var direction = ConeDirection();
        if (world) direction = Vector3.TransformNormal(direction, Transform.LocalToWorldMatrix);
        particles[count++] = new Particle
        {
            Position = world ? Transform.Position : Vector3.Zero,
            Velocity = Vector3.Normalize(direction) * speed,
            Lifetime = Math.Max(Main.StartLifetime.Evaluate(cycle, random.NextSingle()), 0),
            Size = Main.StartSizeX.Evaluate(cycle, random.NextSingle()),
            Rotation = Main.StartRotationZ.Evaluate(cycle, random.NextSingle()),
            Color = Main.StartColor.Evaluate(random.NextSingle()),
        };
    }

    private Vector3 ConeDirection()
    {
        var angle = random.NextSingle() * MathF.Tau;
        var spread = MathF.Tan(25f * MathF.PI / 180f) * MathF.Sqrt(random.NextSingle());
        return new Vector3(MathF.Cos(angle) * spread, 1, MathF.Sin(angle) * spread);
    }

    private void Age(float seconds)
    {
        var fall = new Vector3(0, -9.81f * Main.GravityModifier.Evaluate(Math.Clamp(Time / Math.Max(Main.Duration, 0.0001f), 0, 1)) * seconds, 0);
        var live = 0;
        var colliders = CollidesWithWorld ? SolidCollidersOfOthers() : [];
        var hits = new List<GameObject>();
        var toWorld = Main.SimulationSpace == ParticleSimulationSpace.World ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        for (var i = 0; i < count; i++)
        {
            var particle = particles[i];
            particle.Age += seconds;
            if (particle.Age >= particle.Lifetime) continue;
            particle.Velocity += fall;
            particle.Position += particle.Velocity * seconds;
            if (colliders.Length > 0 && HitCollider(colliders, Vector3.Transform(particle.Position, toWorld)) is { } hit)
            {
                if (!hits.Contains(hit)) hits.Add(hit);
                continue;
            }
            particles[live++] = particle;
        }
        count = live;
        foreach (var hit in hits) GameObject.Notify(Callback.OnParticleCollision, hit);
    }

    private Collider[] SolidCollidersOfOthers() =>
        ComponentIndex.FindAll(typeof(Collider), includeInactive: false).Cast<Collider>()
            .Where(c => c.Enabled && !c.IsTrigger && c.GameObject != GameObject).ToArray();

    private static GameObject? HitCollider(Collider[] colliders, Vector3 position)
    {
        foreach (var collider in colliders)
            if (collider.WorldBounds.Contains(position)) return collider.GameObject;
        return null;
    }

    private void Prewarm()
    {
        const float step = 1f / 30f;
        var steps = (int)Math.Min(Math.Ceiling(Math.Max(Main.Duration, 0) / step), 60 * 30);
        for (var i = 0; i < steps; i++) Simulate(step);
    }

    private void Finish()
    {
        IsPlaying = false;
        switch (Main.StopAction)
        {
            case ParticleStopAction.Disable: GameObject.SetActive(false); break;
            case ParticleStopAction.Destroy: Destroy(GameObject); break;
            case ParticleStopAction.Callback: Stopped?.Invoke(this); break;
        }
    }

    private void RequireStopped(string setting)
    {
        if (IsPlaying) throw new InvalidOperationException($"{setting} can only be set while the particle system is stopped.");
    }
}
