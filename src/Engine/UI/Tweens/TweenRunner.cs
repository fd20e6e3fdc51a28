namespace Engine.UI;

/// <summary>
/// Advances the live tweens once a frame by scaled game time, from a hidden object that is created with the first
/// tween of each engine world and survives scene loads.
/// </summary>
[WorldState]
public sealed class TweenRunner : Behaviour
{
    private static readonly List<Tween> Tweens = [];

    public static IReadOnlyList<Tween> Active => Tweens;

    internal static T Add<T>(T tween) where T : Tween
    {
        Ensure();
        Tweens.Add(tween);
        return tween;
    }

    internal static void Reset() => Tweens.Clear();

    internal static void Remove(Tween tween) => Tweens.Remove(tween);

    /// <summary>Advances every tween by <paramref name="delta"/> seconds; finished and killed ones are dropped.</summary>
    public static void Advance(float delta)
    {
        foreach (var tween in Tweens.ToArray()) tween.Run(delta);
        Tweens.RemoveAll(t => !t.IsActive);
    }

    protected override void Update() => Advance(Time.DeltaTime);

    private static void Ensure()
    {
        if (FindObjectOfType<TweenRunner>(includeInactive: true) is not null) return;
        Tweens.Clear();
        var host = new GameObject("[Tweens]");
        DontDestroyOnLoad(host);
        host.AddComponent<TweenRunner>();
    }
}
