namespace Engine.Host;

/// <summary>The session-analytics service's client as the game reports to it.</summary>
public interface ITalkingDataClient
{
    void SetBackgroundSession(bool enabled);

    void Init(string appKey, string channelId, string custom);

    void Start();

    void OnEvent(string eventId, IDictionary<string, object?> parameters, IDictionary<string, string> value);

    void OnPageBegin(string name);

    void OnPageEnd(string name);
}
