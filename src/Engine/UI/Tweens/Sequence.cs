namespace Engine.UI;

/// <summary>Tweens and pauses played one after another; its completion callbacks run after the last.</summary>
public sealed class Sequence() : Tween(0)
{
    private readonly List<(Tween? Tween, float Interval)> steps = [];
    private int current;
    private float intervalLeft = -1;

    /// <summary>Takes the tween over from the runner and plays it after the steps before it.</summary>
    public Sequence Append(Tween tween)
    {
        TweenRunner.Remove(tween);
        steps.Add((tween, 0));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!(seconds >= 0)) throw new ArgumentOutOfRangeException(nameof(seconds));
        steps.Add((null, seconds));
        return this;
    }

    public new Sequence OnComplete(Action callback)
    {
        base.OnComplete(callback);
        return this;
    }

    /// <summary>Plays the steps; once the last one ends the sequence completes and the time left over is returned.</summary>
    internal override float Run(float delta)
    {
        if (!IsActive) return delta;
        var left = Step(delta);
        if (left < 0) return 0;
        Advance(0);
        return left;
    }

    public override void Kill(bool complete = false)
    {
        if (complete && IsActive) Step(float.MaxValue);
        base.Kill(complete);
    }

    public float TotalDuration => steps.Sum(s => s.Tween?.Duration ?? s.Interval);

    internal float Step(float delta)
    {
        while (current < steps.Count)
        {
            var (tween, interval) = steps[current];
            if (tween is null)
            {
                if (intervalLeft < 0) intervalLeft = interval;
                if (delta < intervalLeft)
                {
                    intervalLeft -= delta;
                    return -1;
                }
                delta -= intervalLeft;
                intervalLeft = -1;
            }
            else
            {
                var left = tween.IsActive ? tween.Run(delta) : delta;
                if (tween.IsActive) return -1;
                delta = left;
            }
            current++;
        }
        return delta;
    }

    protected override void Apply(float progress)
    {
    }
}
