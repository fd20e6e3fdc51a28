namespace Engine.Host;

/// <summary>The event-analytics service's client as the game reports to it.</summary>
public interface IUmengClient
{
    void StartWithAppKeyAndChannelId(string appKey, string channelId);

    void SetLogEnabled(bool value);

    void Event(string eventId);

    void Event(string eventId, IDictionary<string, string> attributes);
}
