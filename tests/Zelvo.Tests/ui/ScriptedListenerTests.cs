/*
 * Runs Lua scripts against the listeners and UI components to check that script functions can be
 * added, called and removed like C# handlers. Scripts report through the global function note,
 * which appends to the global table heard; the tests then drive frames or clicks from C# and read
 * the table back with Heard. Globals outlive a DoString call while locals end with their chunk, so
 * whatever a later chunk needs is global. Dispose takes the engine world down before the Lua
 * state.
 */
using Engine;
using Engine.Fixtures;
using Engine.Host;
using Engine.Scripting;
using Engine.UI;
using Zelvo.UI;

namespace Zelvo.Tests.UI;

/// <summary>Scripts subscribing to the listeners, in a real Lua state.</summary>
public sealed class ScriptedListenerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine host exists before the
    /// console and the Lua state are set up.
    /// </summary>
    private readonly UiStage stage = new();
    private readonly CapturingConsoleSink console = new();
    private readonly LuaEnvironment lua;

    public ScriptedListenerTests()
    {
        // Errors raised in script handlers are captured here, so a test can look for their text.
        EngineState.UseConsole(console);
        // Must come before the first script, which already refers to Zelvo.MonoEventListeners.
        ScriptTypes.Register(typeof(EventTriggerListener).Assembly);
        lua = new LuaEnvironment();
        lua.DoString("""
            heard = {}
            Listeners = Zelvo.MonoEventListeners
            function note(text) heard[#heard + 1] = text end
            """);
    }

    public void Dispose()
    {
        // The order matters: resetting the world lets go of handlers its objects held, and the
        // collection with its finalizers can then release the delegates wrapping Lua functions. If
        // some are still alive, the Lua state is left undisposed.
        EngineWorld.ResetProcess();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        if (lua.AllDelegatesReleased) lua.Dispose();
    }

    /// <summary>
    /// The length check is needed because splitting an empty string gives one empty entry instead
    /// of none. Notes are joined with commas, so a note must not contain one.
    /// </summary>
    private string[] Heard() => ((object?[])lua.DoString("return table.concat(heard, ',')"))[0] is string s && s.Length > 0 ? s.Split(',') : [];

    [Fact]
    public void AFunctionAddedTwiceRunsTwiceAndOneRemovalLeavesOne()
    {
        // lifecycle and tick are globals because the removal runs in a later chunk and needs the
        // same function value that was added.
        lua.DoString("""
            local go = Engine.GameObject("hero")
            lifecycle = Listeners.Lifecycle.Get(go)
            function tick(obj) note(obj.Name) end
            lifecycle.UpdateEvent:Add(tick)
            lifecycle.UpdateEvent:Add(tick)
            """);
        stage.Host.Step();
        lua.DoString("lifecycle.UpdateEvent:Remove(tick)");
        stage.Host.Step();

        // Two calls in the first frame and one after the removal.
        Assert.Equal(["hero", "hero", "hero"], Heard());
    }

    [Fact]
    public void AFailingHandlerStopsTheLaterOnesForThatCallAndTheFrameGoesOn()
    {
        // The third handler sits behind the failing one on the same event and must stay silent.
        // The late handler is on another object and a later phase of the same frame, so its note
        // proves that the frame went on.
        lua.DoString("""
            local go = Engine.GameObject("hero")
            local lifecycle = Listeners.Lifecycle.Get(go)
            lifecycle.UpdateEvent:Add(function() note('first') end)
            lifecycle.UpdateEvent:Add(function() error('broken handler') end)
            lifecycle.UpdateEvent:Add(function() note('third') end)
            Listeners.Lifecycle.Get(Engine.GameObject("other")).LateUpdateEvent:Add(function() note('late') end)
            """);

        stage.Host.Step();

        Assert.Equal(["first", "late"], Heard());
        // Text and exception are searched together, so it does not matter which of them carries
        // the message.
        Assert.Contains(console.Entries, entry => $"{entry.Text} {entry.Exception}".Contains("broken handler"));
    }

    [Fact]
    public void ScriptsListenToPointerEventsThroughTheEventTriggerListener()
    {
        stage.Image("button", 10, 10, 100, 40);
        lua.DoString("""
            local go = Engine.GameObject.Find("button")
            local listener = Zelvo.UI.EventTriggerListener.Get(go)
            function clicked(data) note('click ' .. data.PointerId) end
            listener.PointerClick:AddListener(clicked)
            listener.PointerDown:AddListener(function(data) note('down') end)
            """);

        stage.Click(50, 30);
        // The local listener of the first chunk is gone, so it is fetched again; the removal works
        // because Get returns the listener already on the object.
        lua.DoString("Zelvo.UI.EventTriggerListener.Get(Engine.GameObject.Find('button')).PointerClick:RemoveListener(clicked)");
        stage.Click(50, 30);

        // The first click notes the press and then the click, with pointer id -1 for the left
        // button. The second notes just the press, whose handler was not removed.
        Assert.Equal(["down", "click -1", "down"], Heard());
    }

    [Fact]
    public void ScriptsDriveTheJoystickProgressBarAndTextTable()
    {
        var stick = stage.Image("stick", 0, 0, 200, 200).GameObject.AddComponent<UIJoystick>();
        stick.knod = stage.Rect("knob", 0, 0, 20, 20);
        stick.joystickBackground = stage.Rect("base", 0, 0, 100, 100);
        var bar = stage.Image("bar", 0, 300, 200, 20).GameObject.AddComponent<Nolvi.UI.Common.ProgressBar>();
        lua.Global.Set("stick", stick);
        lua.Global.Set("bar", bar);
        lua.DoString("""
            stick.moveRadius = 50
            stick.onChange = function(offset) note('stick ' .. offset.X) end
            steps = 0
            tween = bar:DoProgress(1, 1, function() steps = steps + 1 end)
            UITextLang.Load('{"title":"Title"}')
            UITextLang.Add('{"help":"Help"}')
            """);

        // The press reports an offset of 0.0. The pointer then moves 100 to the right, but the
        // reported offset stops at the moveRadius of 50.
        stage.Mouse(50, 50, down: true);
        stage.Mouse(150, 50, down: true);
        var state = lua.DoString("return bar.Progress, steps, tween.IsActive, bar._img == bar:GetComponent(Engine.UI.Image)");

        Assert.Equal(["stick 0.0", "stick 50.0"], Heard());
        // Two frames have run, so the tween has barely begun; a range avoids tying the test to the
        // exact frame time.
        Assert.InRange((double)state[0]!, 0.01, 0.1);
        // Lua integers arrive as long, hence 2L for the two progress callbacks, one per frame.
        Assert.Equal<object?>([2L, true, true], state[1..]);
        Assert.Equal("Help", LabelText("help"));
    }

    private static string LabelText(string key)
    {
        var go = new GameObject("label");
        // The object is inactive while it is built, so the key is already set when activation
        // fills the label.
        go.SetActive(false);
        var label = go.AddComponent<Label>();
        go.AddComponent<UITextLang>().key = key;
        go.SetActive(true);
        return label.Text;
    }

    [Fact]
    public void ScriptsCountTheElementsUnderAPoint()
    {
        stage.Image("back", 0, 0, 200, 200);
        stage.Image("front", 50, 50, 50, 50);
        stage.Host.Step();

        var counts = lua.DoString("""
            local events = Engine.UI.EventSystem.Current
            local V = System.Numerics.Vector2
            return ChackRayUI.Chack(events, V(60, 60)), ChackRayUI.Chack(events, V(400, 400))
            """);

        // Both return values of the script arrive in one array: two images cover (60, 60) and none
        // covers (400, 400).
        Assert.Equal<object?>([2L, 0L], counts);
    }
}
