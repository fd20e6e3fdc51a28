namespace Engine.Host;

/// <summary>
/// The analytics services' clients. A desktop player reports to no service, so both default to clients
/// that drop every report; a host with the services installs its own.
/// </summary>
[WorldState]
public static class AnalyticsClients
{
    private static ITalkingDataClient mTalkingData = NoAnalytics.Instance;
    private static IUmengClient mUmeng = NoAnalytics.Instance;

    public static ITalkingDataClient TalkingData
    {
        get => mTalkingData;
        set => mTalkingData = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IUmengClient Umeng
    {
        get => mUmeng;
        set => mUmeng = value ?? throw new ArgumentNullException(nameof(value));
    }

    internal static void Reset()
    {
        mTalkingData = NoAnalytics.Instance;
        mUmeng = NoAnalytics.Instance;
    }
}
