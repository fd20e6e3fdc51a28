/*
 * Checks the static bridges for sharing, attribution, customer service and analytics by the host
 * calls, reports, files and log lines they leave behind. Most host calls are covered by the
 * Operations table, which one theory runs row by row. The other tests deal with effects that
 * outlast a single call: the saved picture, the closing call at quitting and the analytics
 * clients.
 */
using Engine;
using Engine.Host;
using Engine.Rendering;

namespace Zelvo.Tests.native;

public sealed class StaticBridgeTests : NativeScope
{
    /// <summary>
    /// One colour fills the texture, so a single pixel is enough to tell which picture was saved.
    /// </summary>
    private static Texture2D Picture(Color color)
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixels([color, color, color, color]);
        return texture;
    }

    /// <summary>
    /// The path is the same for every share, so a later picture overwrites an earlier one; the host
    /// receives only the file name.
    /// </summary>
    private string SharedImage => PersistentFolder + "/share/saved_image.png";

    /// <summary>
    /// A row holds a label, an action and the exact host calls in order. The table can be built
    /// before a test instance exists, so the work sits in delegates that run once NativeScope has
    /// installed the host. Channel 3 and the "before init" row expect no calls, and the theory also
    /// demands that no error is logged.
    /// </summary>
    public static TheoryData<string, Action, string[]> Operations => new()
    {
        { "share init", Share.OnInit, ["redbook_share.Share.InitRedBookShare(activity)"] },
        { "share channel 1", () => Share.OnShare("t", "c", Picture(Color.Red), 1), ["taptapshare.Share.share2Tap(activity, \"t\", \"c\", \"saved_image.png\")"] },
        { "share channel 2", () => Share.OnShare("t", "c", Picture(Color.Red), 2), ["redbook_share.Share.Share2RedBook(activity, \"t\", \"c\", \"saved_image.png\")"] },
        { "share channel 3", () => Share.OnShare("t", "c", Picture(Color.Red), 3), [] },
        { "attribution", () =>
            {
                ByteDanceWrap.Init("key", "chan");
                ByteDanceWrap.OnRegister(true);
                ByteDanceWrap.OnLogin("uid");
            },
            ["bytedance.ByteDanceSDK.Init(activity, \"key\", \"chan\")", "bytedance.ByteDanceSDK.OnRegister(true)", "bytedance.ByteDanceSDK.Login(\"uid\")"] },
        { "customer service", () =>
            {
                HovraKFWrap.Init("app", "chan");
                HovraKFWrap.OpenHovraKF("id", "name");
                HovraKFWrap.DestroyHovraKF();
            },
            ["hovrakf.MainKF.InitKF(activity, \"app\", \"chan\")", "hovrakf.MainKF.OpenKF(activity, \"id\", \"name\")", "hovrakf.MainKF.OnDestroy(activity)"] },
        { "before init", () =>
            {
                ByteDanceWrap.OnRegister(false);
                ByteDanceWrap.OnLogin("uid");
                HovraKFWrap.OpenHovraKF("id", "name");
                HovraKFWrap.DestroyHovraKF();
            },
            [] },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_bridge_operation_makes_its_host_calls(string operation, Action run, string[] hostCalls)
    {
        run();

        // Compared by hand so that a failure names the row and lists the calls made.
        Assert.True(hostCalls.SequenceEqual(JavaHost.Calls), operation + ": " + string.Join(" | ", JavaHost.Calls));
        Assert.Empty(Console.Texts(ConsoleSeverity.Error));
    }

    [Fact]
    public void Shares_replace_the_one_picture_and_a_picture_that_cannot_be_saved_is_not_shared()
    {
        Share.OnShare("a", "b", Picture(Color.Red), 1);
        Share.OnShare("a", "b", Picture(Color.Blue), 2);

        var saved = new Texture2D(1, 1);
        Assert.True(saved.LoadImage(File.ReadAllBytes(SharedImage)));
        Assert.Equal(Color.Blue, saved.GetPixel(0, 0));
        Assert.Equal(2, JavaHost.Calls.Count);

        // A plain file now takes the folder's place, so the picture cannot be written below it.
        Directory.Delete(PersistentFolder + "/share", recursive: true);
        File.WriteAllText(PersistentFolder + "/share", "a file where the folder belongs");
        JavaHost.Calls.Clear();

        // The failure is logged and returned as null, not thrown. OnShare then logs a second error
        // and stops before its host call, since there is no picture to hand over.
        Assert.Null(Share.SaveImageToCache([1, 2, 3]));
        Share.OnShare("a", "b", Picture(Color.Green), 1);

        Assert.Empty(JavaHost.Calls);
        var errors = Console.Texts(ConsoleSeverity.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, line => Assert.StartsWith("Failed to save image: ", line));
    }

    [Fact]
    public void Bridges_write_their_lines_and_customer_service_closes_once_at_quitting_however_often_it_started()
    {
        HovraKFWrap.Init("app", "chan");
        HovraKFWrap.Init("app", "chan");
        ByteDanceWrap.Init("key", "chan");
        // Drops the calls made by the Init methods, so what remains comes from quitting. The
        // console is not cleared, which is why the log lines of the three Init calls are still
        // expected below.
        JavaHost.Calls.Clear();

        Host.Quit();

        // Two Init calls still give one OnDestroy, so the quit handler must not pile up;
        // ByteDanceWrap adds no call at quitting.
        Assert.Equal(["hovrakf.MainKF.OnDestroy(activity)"], JavaHost.Calls);
        Assert.Equal(["HovraKF Ludra SDK Init.", "HovraKF Ludra SDK Init.", "ByteDance Ludra SDK Init."], Console.Texts(ConsoleSeverity.Log).ToList());
    }

    [Fact]
    public void Analytics_reach_their_clients_with_the_fixed_event_value()
    {
        // Two recorders keep the reports apart, so a call sent to the wrong client would show.
        var talkingData = new RecordingAnalytics();
        var umeng = new RecordingAnalytics();
        AnalyticsClients.TalkingData = talkingData;
        AnalyticsClients.Umeng = umeng;
        var parameters = new Dictionary<string, object?> { ["level"] = 3L };

        // This one call accounts for the first three reports: background, init and start.
        TalkingDataWrap.Init("key", "chan");
        // The caller gives only the parameters; the wrapper adds the second map, seen as key=value
        // in the report.
        TalkingDataWrap.Event("win", parameters);
        TalkingDataWrap.TrackPageBegin("shop");
        TalkingDataWrap.TrackPageEnd("shop");
        UmengWrap.StartWithAppKeyAndChannelId("key", "chan");
        UmengWrap.SetLogEnabled(true);
        UmengWrap.Event("open");
        UmengWrap.Event("buy", new Dictionary<string, string> { ["item"] = "pan" });

        Assert.Equal(["background True", "init key chan ''", "start", "event win level=3 key=value", "page begin shop", "page end shop"], talkingData.Reports);
        Assert.Equal(["start key chan", "log True", "event open", "event buy item=pan"], umeng.Reports);
        // The dictionary must pass through as the same object, not as a copy with equal content.
        Assert.Same(parameters, talkingData.LastParameters);
        Assert.Equal("", iOSATTrackingCheck.GetIDFV());
    }
}
