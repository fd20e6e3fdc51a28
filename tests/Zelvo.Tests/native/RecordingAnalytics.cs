/*
 * Implements both analytics interfaces and turns each call into a text line in Reports, in call
 * order. One instance can serve both clients, or two can keep them apart.
 */
using Engine.Host;

namespace Zelvo.Tests.native;

/// <summary>Analytics clients that write each report as one line.</summary>
internal sealed class RecordingAnalytics : ITalkingDataClient, IUmengClient
{
    public List<string> Reports { get; } = [];

    /// <summary>
    /// Holds the very dictionary passed to the three-argument OnEvent, so a test can check
    /// identity; null until then.
    /// </summary>
    public IDictionary<string, object?>? LastParameters { get; private set; }

    public void SetBackgroundSession(bool enabled) => Reports.Add($"background {enabled}");

    public void Init(string appKey, string channelId, string custom) => Reports.Add($"init {appKey} {channelId} '{custom}'");

    public void Start() => Reports.Add("start");

    public void OnEvent(string eventId, IDictionary<string, object?> parameters, IDictionary<string, string> value)
    {
        LastParameters = parameters;
        Reports.Add($"event {eventId} {Pairs(parameters)} {Pairs(value)}");
    }

    public void OnPageBegin(string name) => Reports.Add($"page begin {name}");

    public void OnPageEnd(string name) => Reports.Add($"page end {name}");

    public void StartWithAppKeyAndChannelId(string appKey, string channelId) => Reports.Add($"start {appKey} {channelId}");

    public void SetLogEnabled(bool value) => Reports.Add($"log {value}");

    public void Event(string eventId) => Reports.Add($"event {eventId}");

    /// <summary>
    /// The attributes form a third word, which the overload without them leaves out.
    /// </summary>
    public void Event(string eventId, IDictionary<string, string> attributes) => Reports.Add($"event {eventId} {Pairs(attributes)}");

    /// <summary>
    /// Pairs follow the map's own enumeration order; a null value prints as nothing after the
    /// equals sign, and an empty map gives an empty string.
    /// </summary>
    private static string Pairs<T>(IDictionary<string, T> map) => string.Join(",", map.Select(pair => $"{pair.Key}={pair.Value}"));
}
