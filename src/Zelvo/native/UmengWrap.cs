/*
 * Forwards each static call, arguments unchanged, to AnalyticsClients.Umeng, which is read anew
 * every time; no state is kept here.
 */
using Engine;
using Engine.Host;
using Engine.Scripting;

namespace Zelvo;

/// <summary>Event analytics, reported through the analytics client.</summary>
[ScriptFacing]
public sealed class UmengWrap : Behaviour
{
    public static void StartWithAppKeyAndChannelId(string appKey, string channelId) =>
        AnalyticsClients.Umeng.StartWithAppKeyAndChannelId(appKey, channelId);

    public static void SetLogEnabled(bool value) => AnalyticsClients.Umeng.SetLogEnabled(value);

    public static void Event(string eventId) => AnalyticsClients.Umeng.Event(eventId);

    /// <summary>
    /// Hands on the caller's own dictionary, with no copy or null check at this level.
    /// </summary>
    public static void Event(string eventId, IDictionary<string, string> attributes) => AnalyticsClients.Umeng.Event(eventId, attributes);
}
