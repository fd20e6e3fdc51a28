using Engine.Scripting;

namespace Engine.UI;

/// <summary>
/// A change over time, advanced each frame by scaled game time. Start values are taken when the tween first
/// advances. The tween object is the handle scripts keep: they can add update and completion callbacks and kill it.
/// </summary>
[ScriptFacing]
public abstract class Tween
{
    /// <summary>The ease every tween starts with: a quadratic ease-out.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly List<Action> updated = [];
    private readonly List<Action> completed = [];
    private bool started;

    protected Tween(float duration)
    {
        if (!(duration >= 0) || float.IsInfinity(duration)) throw new ArgumentOutOfRangeException(nameof(duration), "A duration is a finite number of seconds, at least 0.");
        Duration = duration;
    }

    public float Duration { get; }
    public float Elapsed { get; private set; }
    public Ease Ease { get; private set; } = DefaultEase;
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Adds a callback run after every step; all added callbacks run, in order.</summary>
    public Tween OnUpdate(Action callback)
    {
        updated.Add(callback);
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        completed.Add(callback);
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and runs its completion callbacks.</summary>
    public virtual void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Advance(Duration - Elapsed);
        IsKilled = true;
    }

    /// <summary>Runs the tween for <paramref name="delta"/> seconds; returns the time left over once it completes (0 while it runs).</summary>
    internal virtual float Run(float delta) => Advance(delta);

    /// <summary>Moves the tween on; returns the time left over once it completes (0 while it runs).</summary>
    internal float Advance(float delta)
    {
        if (!IsActive) return delta;
        if (!started)
        {
            started = true;
            Begin();
        }
        var reached = Elapsed + delta;
        var done = reached >= Duration;
        Elapsed = Math.Min(Duration, reached);
        Apply(Duration == 0 ? 1 : Easing.Evaluate(Ease, Elapsed / Duration));
        foreach (var callback in updated.ToArray()) callback();
        if (!done) return 0;
        IsComplete = true;
        foreach (var callback in completed.ToArray()) callback();
        return reached - Duration;
    }

    /// <summary>Takes the start values.</summary>
    protected virtual void Begin()
    {
    }

    /// <summary>Sets the value for the eased progress 0..1.</summary>
    protected abstract void Apply(float progress);
}
