namespace Engine.Rendering;

/// <summary>A component that keyed timeline signals deliver their keys to.</summary>
public interface ITimelineSignalReceiver
{
    void ReceiveSignal(string key);
}
