/*
 * Runs one Lua chunk that uses the facade, the static bridges and analytics the way game scripts
 * would, then compares its return values, the recorded host calls and the reports. The chunk adds
 * and removes its own message handler, and the answer arrives in between because it is posted on
 * the main thread.
 */
using Engine;
using Engine.Host;
using Engine.Scripting;

namespace Zelvo.Tests.native;

/// <summary>What scripts reach of the native bridge, in a real Lua state.</summary>
public sealed class NativeScriptingTests : NativeScope
{
    private readonly LuaEnvironment env;

    public NativeScriptingTests()
    {
        // Registered before the environment is created, so that the chunk can name the Zelvo
        // types.
        ScriptTypes.Register(typeof(NativeFacade).Assembly);
        env = new LuaEnvironment();
    }

    public override void Dispose()
    {
        // The order matters: clearing the events lets go of handlers that wrap Lua functions, the
        // collection then finalizes those wrappers, and only after that is the Lua state they
        // refer to closed.
        ZelvoEvents.Clear();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        env.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Scripts_drive_the_facade_and_the_bridges_and_hear_the_answers()
    {
        new Coroutine().Boot();
        new MainThreadFiber().Boot();
        var analytics = new RecordingAnalytics();
        AnalyticsClients.TalkingData = analytics;
        AnalyticsClients.Umeng = analytics;

        var results = env.DoString("""
            local facade = Engine.GameObject("Native"):AddComponent(Zelvo.NativeFacade)
            heard = {}
            local function hear(json) heard[#heard + 1] = json end
            Zelvo.ZelvoEvents.OnNativeMessage:Add(hear)
            facade:Init("{}")
            Zelvo.NativeFacade.Instance:Call("Login", "{}")
            facade:FromNative('{"protocol":"LoginMessage"}')
            Zelvo.ZelvoEvents.OnNativeMessage:Remove(hear)
            Zelvo.Share.OnInit()
            Zelvo.ByteDanceWrap.Init("key", "chan")
            Zelvo.HovraKFWrap.OpenHovraKF("id", "name")
            Zelvo.TalkingDataWrap.Event("win", { level = 3, chef = "Mei" })
            Zelvo.UmengWrap.Event("buy", { item = "pan" })
            Zelvo.UmengWrap.Event("open")
            local refused = pcall(Zelvo.NativeWebMethod.OpenUrl, "file:///etc/passwd")
            return Zelvo.NativeFacade.Instance == facade, heard[1], Zelvo.iOSATTrackingCheck.GetIDFV(),
              pcall(function() facade:Exit("{}") end), Zelvo.Share.SaveImageToCache
            """);

        // In a Lua return list only the last call keeps all its results, so pcall adds just false
        // for the throwing Exit. The closing nil shows that scripts cannot see SaveImageToCache.
        Assert.Equal<object?>([true, "{\"protocol\":\"LoginMessage\"}", "", false, null], results);
        // OpenHovraKF is missing from the calls because the chunk never ran HovraKFWrap.Init.
        Assert.Equal(
            ["taptapsdk.Login.OnInit(activity)", "taptapsdk.OAIDHelper.Init(activity)", "taptapsdk.OAIDHelper.getOaid(activity)",
             "taptapsdk.Login.OnLogin(activity)", "redbook_share.Share.InitRedBookShare(activity)",
             "bytedance.ByteDanceSDK.Init(activity, \"key\", \"chan\")"],
            JavaHost.Calls);
        Assert.Equal(["event win chef=Mei,level=3 key=value", "event buy item=pan", "event open"], analytics.Reports.Select(Sorted));
        Assert.Contains(Console.Texts(ConsoleSeverity.Error), line => line.Contains("only http and https"));
    }

    /// <summary>
    /// Lua gives no fixed order for table keys, so the pairs in the third word are sorted:
    /// "level=3,chef=Mei" becomes "chef=Mei,level=3". "event open" has two words and stays as it
    /// is.
    /// </summary>
    private static string Sorted(string report)
    {
        var parts = report.Split(' ');
        if (parts.Length > 2) parts[2] = string.Join(",", parts[2].Split(',').Order(StringComparer.Ordinal));
        return string.Join(' ', parts);
    }
}
