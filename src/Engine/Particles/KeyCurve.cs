namespace Engine;

/// <summary>
/// A curve through keys in time order, evaluated as cubic Hermite segments from the keys' tangents, with
/// what it does before the first and after the last key. A curve without keys evaluates to 0.
/// </summary>
public sealed class KeyCurve
{
    private readonly List<Keyframe> keys;

    public KeyCurve(IEnumerable<Keyframe>? keys = null) => this.keys = keys is null ? [] : [.. keys];

    /// <summary>An empty curve with room for <paramref name="capacity"/> keys.</summary>
    public KeyCurve(int capacity) => keys = new List<Keyframe>(capacity);

    public CurveWrapMode PreWrapMode { get; set; }

    public CurveWrapMode PostWrapMode { get; set; }

    public IReadOnlyList<Keyframe> Keys => keys;

    public int Length => keys.Count;

    public Keyframe this[int index] => keys[index];

    /// <summary>Adds a key in time order (after any keys at the same time).</summary>
    public void AddKey(Keyframe key)
    {
        var index = keys.Count;
        while (index > 0 && keys[index - 1].Time > key.Time) index--;
        keys.Insert(index, key);
    }

    public float Evaluate(float time)
    {
        if (keys.Count == 0) return 0;
        if (keys.Count == 1) return keys[0].Value;
        var first = keys[0].Time;
        var last = keys[^1].Time;
        time = Wrap(time, first, last, time < first ? PreWrapMode : PostWrapMode);
        var next = keys.FindIndex(key => key.Time >= time);
        if (next <= 0) return keys[next < 0 ? ^1 : 0].Value;
        return Segment(keys[next - 1], keys[next], time);
    }

    private static float Wrap(float time, float first, float last, CurveWrapMode mode)
    {
        var span = last - first;
        if (span <= 0 || (time >= first && time <= last)) return Math.Clamp(time, first, last);
        var offset = time - first;
        return mode switch
        {
            CurveWrapMode.Loop => first + Positive(offset % span, span),
            CurveWrapMode.PingPong => first + PingPong(offset, span),
            _ => Math.Clamp(time, first, last),
        };
    }

    private static float Positive(float value, float span) => value < 0 ? value + span : value;

    private static float PingPong(float offset, float span)
    {
        var doubled = Positive(offset % (2 * span), 2 * span);
        return doubled <= span ? doubled : 2 * span - doubled;
    }

    private static float Segment(Keyframe from, Keyframe to, float time)
    {
        var width = to.Time - from.Time;
        if (width <= 0) return to.Value;
        var t = (time - from.Time) / width;
        var t2 = t * t;
        var t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * from.Value + (t3 - 2 * t2 + t) * width * from.OutTangent
            + (-2 * t3 + 3 * t2) * to.Value + (t3 - t2) * width * to.InTangent;
    }
}
