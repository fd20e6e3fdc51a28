/*
 * Follows NativeFacade in both directions. Outgoing operations, made directly or by name through
 * Call, become static calls on the recording Java host once that facade has had Init. Incoming
 * answers enter through FromNative and reach ZelvoEvents.OnNativeMessage on the main thread, which
 * takes a booted MainThreadFiber. Two further implementations are checked as well: the editor one,
 * which answers through the current facade, and the Android one, which is bound to a single Java
 * class.
 */
using Engine;

namespace Zelvo.Tests.native;

public sealed class NativeFacadeTests : NativeScope
{
    /// <summary>
    /// Passed as the argument so that a log line printing argument values would give itself away by
    /// containing the token.
    /// </summary>
    private const string Secret = "{\"token\":\"s3cr3t\"}";

    private readonly List<string> messages = [];

    private static NativeFacade NewFacade() => new GameObject("Native").AddComponent<NativeFacade>();

    [Theory]
    [InlineData("Login", "taptapsdk.Login.OnLogin(activity)")]
    [InlineData("Logout", "taptapsdk.Login.OnLogout()")]
    [InlineData("CheckAutoLogin", "taptapsdk.Login.OncheckLogin()")]
    [InlineData("AntiAddiction", "taptapsdk.Login.OnAntiAddiction(activity)")]
    [InlineData("InstallApp", "taptapsdk.Login.updateGame(activity)")]
    [InlineData("Exit", null)]
    [InlineData("login", null)]
    [InlineData("Unknown", null)]
    public void Calls_by_name_reach_the_host_class_after_init_and_log_names_but_never_values(string method, string? hostCall)
    {
        var facade = NewFacade();
        facade.Init(Secret);
        // Init leaves host calls and a log line of its own; both records are emptied so that only
        // the effects of Call are compared.
        JavaHost.Calls.Clear();
        Console.Clear();

        facade.Call(method, Secret);

        Assert.Equal(hostCall is null ? [] : [hostCall], JavaHost.Calls);
        var expectedLines = new List<string> { $"=SDK= Call {method}---args" };
        // Names match by case: "login" and "Unknown" get only the first line and raise no error.
        // Exit is recognised and logs its second line, yet makes no host call.
        if (method is "Login" or "Logout" or "CheckAutoLogin" or "AntiAddiction" or "InstallApp" or "Exit")
            expectedLines.Add($"=SDK= {method} jsonArgs");
        Assert.Equal(expectedLines, Console.Texts(ConsoleSeverity.Log).ToList());
        Assert.Empty(Console.Texts(ConsoleSeverity.Error));
    }

    [Fact]
    public void Init_makes_three_host_calls_each_time_and_reuses_its_handles_and_activity()
    {
        var facade = NewFacade();

        facade.Init(Secret);
        facade.Init(Secret);

        string[] once = ["taptapsdk.Login.OnInit(activity)", "taptapsdk.OAIDHelper.Init(activity)", "taptapsdk.OAIDHelper.getOaid(activity)"];
        Assert.Equal([.. once, .. once], JavaHost.Calls);
        // The activity is fetched from the host once and kept, although both Init calls pass it on
        // three times.
        Assert.Equal(1, JavaHost.ActivityReads);
        Assert.Equal(["=SDK= Init jsonArgs", "=SDK= Init jsonArgs"], Console.Texts(ConsoleSeverity.Log));
        // No string among the arguments means the JSON given to Init is not forwarded to Java.
        Assert.DoesNotContain(JavaHost.Arguments.SelectMany(args => args), arg => arg is string);
    }

    [Fact]
    public void Call_logs_a_failure_that_the_direct_operations_throw_to_the_script()
    {
        var facade = NewFacade();

        // Before Init the same operation fails in two ways: Call catches the exception and logs
        // it, while Login lets it reach the caller.
        facade.Call("Login", Secret);
        Assert.Throws<InvalidOperationException>(() => facade.Login(Secret));

        facade.Init(Secret);
        JavaHost.Failure = "host broke";
        facade.Call("Login", Secret);
        Assert.Throws<Engine.Host.JavaException>(() => facade.Login(Secret));
        Assert.Throws<NotImplementedException>(() => facade.Exit(Secret));

        var errors = Console.Texts(ConsoleSeverity.Error).ToList();
        // Five failures happen above but only the two made through Call are logged, first the
        // missing Init, then the host error. The line holds the literal word args where the value
        // would be.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, line => Assert.StartsWith("[NativeFacade] 调用原生方法失败：method->Login args->args trace->", line));
        Assert.Contains("call Init first", errors[0]);
        Assert.Contains("host broke", errors[1]);
        Assert.DoesNotContain(Console.Entries, entry => entry.Text.Contains("s3cr3t"));
    }

    [Fact]
    public void A_second_facade_takes_over_Instance_while_the_first_keeps_its_own_implementation()
    {
        var first = NewFacade();
        first.Init(Secret);
        var second = NewFacade();

        Assert.Same(second, NativeFacade.Instance);
        // Only first has had Init, so its login reaches the host while the one on second ends as
        // the single logged error. Init state belongs to a facade, not to Instance.
        first.Call("Login", Secret);
        second.Call("Login", Secret);

        Assert.Contains("taptapsdk.Login.OnLogin(activity)", JavaHost.Calls);
        Assert.Single(Console.Texts(ConsoleSeverity.Error));
    }

    [Fact]
    public void Answers_posted_from_another_thread_reach_handlers_on_the_main_thread_in_order()
    {
        new Coroutine().Boot();
        var fiber = new MainThreadFiber();
        fiber.Boot();
        var facade = NewFacade();
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        ZelvoEvents.OnNativeMessage += json =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            messages.Add(json);
        };

        var host = new Thread(() =>
        {
            for (var i = 0; i < 5; i++) facade.FromNative("m" + i);
        });
        host.Start();
        // After Join the five messages have surely been posted, so the empty list shows that they
        // wait for a frame and are not handled on the posting thread.
        host.Join();
        Assert.Empty(messages);
        Host.Step();

        Assert.Equal(["m0", "m1", "m2", "m3", "m4"], messages);
        Assert.All(threads, thread => Assert.Equal(mainThread, thread));
    }

    [Fact]
    public void Answers_without_a_booted_dispatcher_are_dropped_with_a_warning_before_boot_and_after_unload()
    {
        var facade = NewFacade();
        ZelvoEvents.OnNativeMessage += messages.Add;
        facade.FromNative("before boot");

        new Coroutine().Boot();
        var fiber = new MainThreadFiber();
        fiber.Boot();
        // No frame runs before UnLoad, so this message has to be handled without one; posts from
        // the main thread do not wait for Step as those from other threads do.
        facade.FromNative("booted");
        fiber.UnLoad();
        var host = new Thread(() => facade.FromNative("after unload"));
        host.Start();
        host.Join();
        // The step would deliver the late message if it had been queued, so its absence shows it
        // was dropped.
        Host.Step();

        Assert.Equal(["booted"], messages);
        Assert.Equal(2, Console.Texts(ConsoleSeverity.Warning).Count(line => line.Contains("dropped a native message")));
    }

    [Fact]
    public void The_editor_stand_in_answers_through_the_facade_and_needs_one()
    {
        var editor = new EditorNativeImplement();
        // The editor implementation sends its answer through the current facade, and none exists
        // yet.
        Assert.Throws<InvalidOperationException>(() => editor.Init("{}"));

        new Coroutine().Boot();
        new MainThreadFiber().Boot();
        NewFacade();
        ZelvoEvents.OnNativeMessage += messages.Add;
        editor.Init("{}");
        editor.Login("{}");

        Assert.Equal("""{"protocol":"InitMessage","data":{"result":0}}""", messages[0]);
        Assert.Contains("\"protocol\":\"LoginMessage\"", messages[1]);
        Assert.Contains("\"ptid\":5,\"age\":18,\"verify\":1", messages[1]);
    }

    [Fact]
    public void The_one_class_bridge_calls_fixed_method_names_with_the_json_text()
    {
        var bridge = new AndroidNativeImplement(LoginClass);

        // Here the JSON text does reach Java as the only argument, and Call uses its first
        // argument as the Java method name without a fixed list.
        bridge.Init("i");
        bridge.Login("l");
        bridge.Logout("o");
        bridge.Call("custom", "c");

        Assert.Equal(["taptapsdk.Login.init(\"i\")", "taptapsdk.Login.login(\"l\")", "taptapsdk.Login.logout(\"o\")", "taptapsdk.Login.custom(\"c\")"], JavaHost.Calls);
        Assert.Equal("oaid", bridge.Call<string>("getOaid", [RecordingJavaHost.Activity]));
        Assert.Throws<NotImplementedException>(() => bridge.Exit("{}"));
        // A class the host does not serve fails on construction, before a method is called.
        Assert.Throws<Engine.Host.JavaException>(() => new AndroidNativeImplement("com.nolvi.Missing"));
    }
}
