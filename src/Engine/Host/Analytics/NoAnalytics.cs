/*
 * Implements both analytics interfaces with empty methods, so game code can report without
 * checking whether a service is installed. AnalyticsClients starts with it and returns to it on
 * Reset.
 */
namespace Engine.Host;

/// <summary>Analytics clients that report nowhere.</summary>
internal sealed class NoAnalytics : ITalkingDataClient, IUmengClient
{
    /// <summary>
    /// One instance can serve both interfaces at once because it holds no state.
    /// </summary>
    public static readonly NoAnalytics Instance = new();

    public void SetBackgroundSession(bool enabled)
    {
    }

    public void Init(string appKey, string channelId, string custom)
    {
    }

    public void Start()
    {
    }

    public void OnEvent(string eventId, IDictionary<string, object?> parameters, IDictionary<string, string> value)
    {
    }

    public void OnPageBegin(string name)
    {
    }

    public void OnPageEnd(string name)
    {
    }

    public void StartWithAppKeyAndChannelId(string appKey, string channelId)
    {
    }

    public void SetLogEnabled(bool value)
    {
    }

    public void Event(string eventId)
    {
    }

    public void Event(string eventId, IDictionary<string, string> attributes)
    {
    }
}
