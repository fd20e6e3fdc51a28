using System.Reflection;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// Plays a timed sequence on game time: signals fire once each as the play head passes their times (in time order),
/// and when the duration is reached the player stops and raises <see cref="Stopped"/>. Signals are added in code or
/// described as <see cref="KeySignals"/>, which deliver a key to a receiver component.
/// </summary>
[ContentType]
public sealed class TimelinePlayer : Behaviour
{
    private readonly List<TimelineSignal> signals = [];
    private int next;

    [field: ContentField]
    public float Duration { get; set; }
    public float PlayHead { get; private set; }
    public bool IsPlaying { get; private set; }
    public event Action<TimelinePlayer>? Stopped;

    public IReadOnlyList<TimelineSignal> Signals => signals;

    /// <summary>The keyed signals a description gives; they join <see cref="Signals"/> once the fields are set.</summary>
    [field: ContentField]
    public TimelineKeySignal[] KeySignals { get; private set; } = [];

    /// <summary>Adds a signal that calls <paramref name="action"/> at <paramref name="time"/> seconds.</summary>
    public void AddSignal(float time, Action action) => Insert(new TimelineSignal(time, action));

    /// <summary>Adds a signal that calls the receiver's parameterless method of that name (public or not).</summary>
    public void AddSignal(float time, Component receiver, string method)
    {
        var target = receiver.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new ArgumentException($"{receiver.GetType().Name} has no parameterless method '{method}'.", nameof(method));
        Insert(new TimelineSignal(time, () =>
        {
            if (EngineObject.IsAlive(receiver)) target.Invoke(receiver, null);
        }));
    }

    /// <summary>Adds a signal that delivers <paramref name="key"/> to <paramref name="receiver"/> at <paramref name="time"/> seconds, while the receiver exists.</summary>
    public void AddSignal(float time, ITimelineSignalReceiver receiver, string key)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        ArgumentNullException.ThrowIfNull(key);
        Insert(new TimelineSignal(time, () =>
        {
            if (receiver is not EngineObject target || EngineObject.IsAlive(target)) receiver.ReceiveSignal(key);
        }));
    }

    internal override void OnCarriedFieldsSet()
    {
        for (var i = 0; i < KeySignals.Length; i++)
        {
            var signal = KeySignals[i] ?? throw new ArgumentException($"Key signal {i} is missing.");
            if (signal.Receiver is not ITimelineSignalReceiver receiver)
                throw new ArgumentException(signal.Receiver is null
                    ? $"Key signal {i} has no receiver."
                    : $"Key signal {i}: {signal.Receiver.GetType().Name} does not receive timeline signals.");
            if (!(signal.Time >= 0)) throw new ArgumentException($"Key signal {i} has the time {signal.Time}; a signal's time is at least 0.");
            AddSignal(signal.Time, receiver, signal.Key ?? throw new ArgumentException($"Key signal {i} has no key."));
        }
    }

    /// <summary>Starts from the beginning.</summary>
    public void Play()
    {
        PlayHead = 0;
        next = 0;
        IsPlaying = true;
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Stopped?.Invoke(this);
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        PlayHead = Math.Min(Duration, PlayHead + Time.DeltaTime);
        while (next < signals.Count && signals[next].Time <= PlayHead)
        {
            var signal = signals[next++];
            try
            {
                signal.Action();
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e, this);
            }
        }
        if (PlayHead >= Duration) Stop();
    }

    private void Insert(TimelineSignal signal)
    {
        if (!(signal.Time >= 0)) throw new ArgumentOutOfRangeException(nameof(signal), "A signal's time is at least 0.");
        var index = signals.FindLastIndex(s => s.Time <= signal.Time) + 1;
        signals.Insert(index, signal);
        if (index < next) next++;
    }
}

/// <summary>A call made when a timeline's play head reaches a time.</summary>
public sealed record TimelineSignal(float Time, Action Action);
