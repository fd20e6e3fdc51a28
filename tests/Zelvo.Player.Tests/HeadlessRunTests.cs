/*
 * Plays headless sessions from start to finish: first start, start after consent, sign-in, script
 * restarts, and paced runs without a frame limit. Tests that need only a fixed number of frames
 * call HeadlessRun.Run; those that act in between create a HeadlessHost, call GameStart.Run and
 * step it themselves. Results are read from the sandbox's console lines and the live scene
 * objects. Consent is the main switch, since without it the scripts do not start.
 */
using Engine;
using Engine.Fixtures;
using Microsoft.Extensions.Time.Testing;

namespace Zelvo.Player.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly PlayerSandbox sandbox = new();

    [Fact]
    public void StepsTheGivenFramesAndQuits()
    {
        bool quitting = false;
        Application.Quitting += () => quitting = true;

        Assert.Equal(0, HeadlessRun.Run(3));

        Assert.Equal(3, Time.FrameCount);
        Assert.True(quitting);
    }

    [Fact]
    public void AFirstStartBootsTheModulesAndWaitsForConsent()
    {
        HeadlessRun.Run(300);

        // The whole list is compared, so the boot order is fixed as well; the restart test expects
        // the same modules to unload in reverse.
        Assert.Equal(["Coroutine booted!", "MainThreadFiber booted!", "GameObjectPoolManager booted!", "LuaModule booted!"],
            sandbox.Lines.Where(l => l.EndsWith(" booted!", StringComparison.Ordinal)));
        Assert.DoesNotContain(sandbox.Lines, l => l.Contains("|LuaModule Require main"));
        Assert.True(GameObject.Find("Protocol")!.ActiveSelf);
        // The hint must appear once, not once per frame, over the 300 frames spent waiting.
        Assert.Single(sandbox.Lines, l => l == ConsentHint.Text);
    }

    [Fact]
    public void AStartAfterConsentPlaysTheSplashAndTheScriptsPutUpTheTitleScreen()
    {
        Preferences.SetInt(UIProtocl.ConsentKey, 1);
        sandbox.NewStart();

        HeadlessRun.Run(300);

        // The scripts' entry module must be required exactly once; a second line would mean an
        // unasked-for restart.
        Assert.Single(sandbox.Lines, l => l.StartsWith("time=", StringComparison.Ordinal) && l.EndsWith(" |LuaModule Require main", StringComparison.Ordinal));
        Assert.DoesNotContain(sandbox.Console.Entries, e => e.Severity is ConsoleSeverity.Error or ConsoleSeverity.Exception);
        Assert.NotNull(GameObject.Find("TitleScreen"));
        Assert.Null(GameObject.Find("SplashCanvas"));
        Assert.DoesNotContain(ConsentHint.Text, sandbox.Lines);
    }

    [Fact]
    public void TheTitleScreenSignsInThroughTheDesktopHostAndShowsTheAnswer()
    {
        Preferences.SetInt(UIProtocl.ConsentKey, 1);
        sandbox.NewStart();

        // The host is driven by hand because the test must go on stepping until the sign-in answer
        // arrives, which a fixed frame count could not promise.
        var host = new Engine.Host.HeadlessHost();
        Assert.True(GameStart.Run(null));
        host.Step(200);
        var account = GameObject.Find("Account")!.GetComponent<Engine.UI.Label>()!;
        // Waits for the text to leave "Signing in..." rather than for success, so a failed sign-in
        // reaches the match below and shows its text.
        Completion.StepUntil(() => account.Text != "Signing in...", () => host.Step(), "The sign-in answer");

        Assert.Matches("^Signed in as desktop-[0-9a-f]{8}$", account.Text);
        Assert.Contains("=SDK= Init jsonArgs", sandbox.Lines);
        Assert.Contains("=SDK= Login jsonArgs", sandbox.Lines);
        Assert.DoesNotContain(sandbox.Lines, l => l.Contains("dropped a native message"));
    }

    [Fact]
    public void AScriptRestartStartsTheFrameworkAgainWithNewModules()
    {
        Preferences.SetInt(UIProtocl.ConsentKey, 1);
        sandbox.NewStart();
        var host = new Engine.Host.HeadlessHost();
        Assert.True(GameStart.Run(null));
        host.Step(200);
        // Kept to prove later that the restart made a new module instead of reusing this one.
        var firstLua = LuaModule.Instance!;

        // Adding the ReStart component is what sets off the restart; the following frames carry it
        // out.
        firstLua.DoString("Zelvo.GameObjectExtension.GetOrAddComponent(Engine.GameObject('Restarter'), Zelvo.ReStart)");
        host.Step(200);

        // One line comes from the first start and one from the restart.
        Assert.Equal(2, sandbox.Lines.Count(l => l.EndsWith(" |LuaModule Require main", StringComparison.Ordinal)));
        // The prefix is cut off to leave the names, which must come in the reverse of the boot
        // order, so the Lua module goes before the ones booted ahead of it.
        Assert.Equal(["LuaModule", "GameObjectPoolManager", "MainThreadFiber", "Coroutine"], sandbox.Lines.Where(l => l.StartsWith("UnLoad module:", StringComparison.Ordinal)).Select(l => l["UnLoad module:".Length..]));
        Assert.DoesNotContain(sandbox.Console.Entries, e => e.Severity is ConsoleSeverity.Error or ConsoleSeverity.Exception);
        Assert.NotSame(firstLua, LuaModule.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<Bootstrap>());
        Assert.Single(EngineObject.FindObjectsOfType<Engine.Transform>(), t => t.GameObject.Name == "TitleScreen");
    }

    [Fact]
    public void ScriptRestartsLeaveOnlyTheCurrentLuaEnvironmentAliveAndItsMemoryFlat()
    {
        Preferences.SetInt(UIProtocl.ConsentKey, 1);
        sandbox.NewStart();
        // Environments alive before this test are noted and excluded later, so leftovers of other
        // tests do not count.
        var before = Engine.Fixtures.EngineState.LiveLuaEnvironments;
        var host = new Engine.Host.HeadlessHost();
        Assert.True(GameStart.Run(null));
        host.Step(200);
        double firstMemory = 0;

        for (int restart = 1; restart <= 20; restart++)
        {
            // The handler removes itself before it starts the disposal, so it runs once, for the
            // module that is being dropped. It is added before the restart is triggered, or it
            // would miss the reload.
            LuaModule.Instance!.DoString("""
                local m = Zelvo.LuaModule.Instance
                local function dispose()
                  m.Reloading:Remove(dispose)
                  Zelvo.Coroutine.StartNew(m:disposeEnv(m.Env))
                end
                m.Reloading:Add(dispose)
                Zelvo.GameObjectExtension.GetOrAddComponent(Engine.GameObject("Restarter"), Zelvo.ReStart)
                """);
            host.Step(200);
            // The baseline is taken after the first restart, so that later rounds are compared
            // with a state that has itself been through a restart.
            if (restart == 1)
                firstMemory = LuaModule.Instance!.Env!.MemoryKB;
        }

        // 21 is the first start plus 20 restarts; a smaller count would mean a restart did not
        // happen and the memory check proved less.
        Assert.Equal(21, sandbox.Lines.Count(l => l.EndsWith(" |LuaModule Require main", StringComparison.Ordinal)));
        Assert.DoesNotContain(sandbox.Console.Entries, e => e.Severity is ConsoleSeverity.Error or ConsoleSeverity.Exception);
        Assert.Same(LuaModule.Instance!.Env, Assert.Single(Engine.Fixtures.EngineState.LiveLuaEnvironments.Except(before)));
        // Growth of a quarter is allowed for noise: a baseline of 800 KB accepts up to 1000 KB
        // after the last restart.
        Assert.InRange(LuaModule.Instance.Env!.MemoryKB, 0, firstMemory * 1.25);
    }

    /// <summary>
    /// The second case leaves a web request with a Lua callback behind, so the old environment is
    /// dropped while a loader still holds one of its functions.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Zelvo.AssetLoaderPool.Get(Zelvo.WebRequestLoader, 'nowhere/waiting.txt'):AddFinishCallback(function() end)")]
    public void PlainRestartsOfTheShippedContentDisposeTheDroppedEnvironmentAtOnce(string beforeEachRestart)
    {
        Preferences.SetInt(UIProtocl.ConsentKey, 1);
        sandbox.NewStart();
        var before = Engine.Fixtures.EngineState.LiveLuaEnvironments;
        var host = new Engine.Host.HeadlessHost();
        Assert.True(GameStart.Run(null));
        host.Step(200);

        for (int restart = 1; restart <= 5; restart++)
        {
            var dropped = LuaModule.Instance!;
            dropped.DoString(beforeEachRestart + "\nZelvo.GameObjectExtension.GetOrAddComponent(Engine.GameObject('Restarter'), Zelvo.ReStart)");
            // Steps only until the module is replaced, at most 100 frames, so that the three
            // frames after it measure how promptly the old environment is disposed.
            for (int i = 0; i < 100 && ReferenceEquals(LuaModule.Instance, dropped); i++)
                host.Step();
            host.Step(3);

            Assert.Same(LuaModule.Instance!.Env, Assert.Single(Engine.Fixtures.EngineState.LiveLuaEnvironments.Except(before)));
            // The number in the message rises with each released environment, so round 3 expects
            // #3.
            Assert.Contains($"[LuaModule]释放LuaEnv#{restart}成功", sandbox.Lines);
            // Lets the restarted scripts settle before the next round begins.
            host.Step(200);
        }

        // Lines ending in 失败 report a failed release; none is accepted, even if a later attempt
        // succeeds.
        Assert.DoesNotContain(sandbox.Lines, l => l.StartsWith("[LuaModule]释放LuaEnv#", StringComparison.Ordinal) && l.EndsWith("失败", StringComparison.Ordinal));
        Assert.DoesNotContain(sandbox.Console.Entries, e => e.Severity is ConsoleSeverity.Error or ConsoleSeverity.Exception);
    }

    [Fact]
    public void TheConsentOptionStartsStraightIntoTheGame()
    {
        PlayerServices.RecordConsent();
        sandbox.NewStart();

        HeadlessRun.Run(300);

        Assert.Contains(sandbox.Lines, l => l.EndsWith(" |LuaModule Require main", StringComparison.Ordinal));
        Assert.NotNull(GameObject.Find("TitleScreen"));
    }

    [Fact]
    public void ConsentGivenOnTheCommandLineHoldsForTheRunWhenItCannotBeSaved()
    {
        // A folder takes the place of the preferences file, so writing the file fails.
        Directory.CreateDirectory(sandbox.DataFolder + "/preferences.json");

        PlayerServices.RecordConsent();
        HeadlessRun.Run(30);

        Assert.Contains(sandbox.Console.Entries, e => e.Severity == ConsoleSeverity.Error && e.Text.StartsWith("The consent could not be saved, it holds for this run only: ", StringComparison.Ordinal));
        // The hidden consent panel shows that the consent counts for this run although saving it
        // failed.
        Assert.False(EngineObject.FindObjectOfType<SplashManager>()!.uiProtocl!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnOpenEndedRunIsPacedAndEndsWhenTheGameQuits()
    {
        var time = new FakeTimeProvider();
        var slept = new List<TimeSpan>();
        // The wait is replaced by one that records the span and moves the fake clock, so the run
        // takes no real time. Quitting in the 30th wait ends the run after frame 30.
        var pacer = new FramePacer(time, span =>
        {
            slept.Add(span);
            time.Advance(span);
            if (slept.Count == 30) Application.Quit();
        }, TimeSpan.FromSeconds(1.0 / 60));

        Assert.Equal(0, HeadlessRun.Run(null, null, pacer));

        Assert.Equal(30, Time.FrameCount);
        // The clock moves only during waits, so each frame leaves a full interval to sleep. Six
        // decimals absorb the rounding of 1/60 second to whole ticks, which gives 0.0166667.
        Assert.All(slept, span => Assert.Equal(1.0 / 60, span.TotalSeconds, 6));
    }

    public void Dispose() => sandbox.Dispose();
}
