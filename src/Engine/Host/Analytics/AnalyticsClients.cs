namespace Engine.Host;

/// <summary>
/// The analytics services' clients. A desktop player reports to no service, so both default to clients
/// that drop every report; a host with the services installs its own.
/// </summary>
[WorldState]
public static class AnalyticsClients
{
    private static ITalkingDataClient talkingData = NoAnalytics.Instance;
    private static IUmengClient umeng = NoAnalytics.Instance;

    public static ITalkingDataClient TalkingData
    {
        get => talkingData;
        set => talkingData = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IUmengClient Umeng
    {
        get => umeng;
        set => umeng = value ?? throw new ArgumentNullException(nameof(value));
    }

    internal static void Reset()
    {
        talkingData = NoAnalytics.Instance;
        umeng = NoAnalytics.Instance;
    }
}
