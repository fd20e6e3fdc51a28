using Engine;
using Engine.Host;
using Engine.Scripting;

namespace Zelvo;

/// <summary>Session analytics, reported through the analytics client.</summary>
[ScriptFacing]
public sealed class TalkingDataWrap : Behaviour
{
    public static void Init(string appKey, string channelId)
    {
        var client = AnalyticsClients.TalkingData;
        client.SetBackgroundSession(true);
        client.Init(appKey, channelId, "");
        client.Start();
    }

    /// <summary>Reports an event with its parameters, and with the fixed event value {"key": "value"}.</summary>
    public static void Event(string eventId, IDictionary<string, object?> parameters) =>
        AnalyticsClients.TalkingData.OnEvent(eventId, parameters, new Dictionary<string, string> { ["key"] = "value" });

    public static void TrackPageBegin(string name) => AnalyticsClients.TalkingData.OnPageBegin(name);

    public static void TrackPageEnd(string name) => AnalyticsClients.TalkingData.OnPageEnd(name);
}
