namespace Engine.Rendering;

/// <summary>A signal that a description places on a timeline: at <see cref="Time"/> seconds it delivers <see cref="Key"/> to <see cref="Receiver"/>.</summary>
[Serializable]
public sealed class TimelineKeySignal
{
    public float Time;
    public string Key = "";

    /// <summary>A component of the same file that receives timeline signals.</summary>
    public Component? Receiver;
}
