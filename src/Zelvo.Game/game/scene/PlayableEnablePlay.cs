using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>Plays its object's timeline each time it is enabled, and hides the object when the timeline stops unless <see cref="dontHide"/>.</summary>
[ContentType]
public sealed class PlayableEnablePlay : Behaviour
{
    public bool dontHide;

    [NonSerialized]
    public TimelinePlayer? playableDirector;

    protected override void Awake()
    {
        playableDirector = GetComponent<TimelinePlayer>()
            ?? throw new InvalidOperationException($"{Name}: {nameof(PlayableEnablePlay)} needs a timeline player on its object.");
        playableDirector.Stopped += StoppedHandler;
    }

    protected override void OnEnable() => playableDirector?.Play();

    public void StoppedHandler(TimelinePlayer director)
    {
        if (!dontHide) GameObject.SetActive(false);
    }
}
