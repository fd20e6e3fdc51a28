/*
 * Runs Lua chunks against the engine and framework bindings and compares what they return with
 * values expected on the C# side. Run sends each chunk to the one environment created in the
 * constructor, so a global set by one chunk can be read by a later chunk or through GetGlobal.
 * Tests that depend on deferred destruction or routines call Host.Step between chunks to let
 * frames pass. The last two tests check the opposite direction: what scripts must not be able to
 * reach.
 */
using Engine;
using Engine.Scripting;
using Engine.UI;

namespace Zelvo.Tests.Lua;

/// <summary>What the game's scripts do with the framework and the engine, run in the Lua module's own environment.</summary>
public sealed class FrameworkScriptingTests : LuaScope
{
    private readonly LuaEnvironment env;

    public FrameworkScriptingTests()
    {
        new Coroutine().Boot();
        env = Booted().Env!;
    }

    public override void Dispose()
    {
        // Handlers on ZelvoEvents are static and may be Lua functions of this test's environment,
        // so they are dropped before the base class tears down.
        ZelvoEvents.Clear();
        base.Dispose();
    }

    private object?[] Run(string script) => env.DoString(script);

    [Fact]
    public void ScriptsBuildAScreenOutOfObjectsAndComponents()
    {
        // ResetLocal runs after the position is set to (4, 5, 6), so the X read back must be 0
        // while SizeDelta keeps its 200. The counter clicks is global so that C# can read it after
        // the chunk ends.
        var results = Run("""
            local UI, Vector2 = Engine.UI, System.Numerics.Vector2
            local root = Engine.GameObject("Screen")
            root:AddComponent(UI.Canvas)
            local panel = Engine.GameObject("Panel")
            local rt = panel:AddComponent(UI.RectTransform)
            rt:SetParent(root.Transform, false)
            rt.SizeDelta = Vector2(200, 50)
            rt.LocalPosition = System.Numerics.Vector3(4, 5, 6)
            rt:ResetLocal()
            local image = panel:AddComponent(UI.Image)
            image.Color = Engine.Rendering.Color(1, 0, 0, 0.5)
            local button = panel:GetOrAddComponent(UI.Button)
            clicks = 0
            button.OnClick:AddListener(function() clicks = clicks + 1 end)
            panel:SetLayer(5, true)
            return panel:GetComponent(UI.Image) == image, panel:GetOrAddComponent(UI.Image) == image,
              image.RectTransform == rt, rt.SizeDelta.X, rt.LocalPosition.X, image.Color.A, panel.Layer, root.Transform.ChildCount,
              Engine.Screen.SafeArea.Width == Engine.Screen.Width, Engine.Time.FixedDeltaTime
            """);

        // Lua floats arrive as double and integers as long, hence 200.0 beside 5L. FixedDeltaTime
        // is a float widened to double, which differs from the literal 0.02, so the expected value
        // is widened the same way.
        Assert.Equal<object?>([true, true, true, 200.0, 0.0, 0.5, 5L, 1L, true, (double)0.02f], results);
        var button = GameObject.Find("Panel")!.GetComponent<Button>()!;
        // Invoking from C# shows that the Lua function was really attached as a listener: one
        // call, one click.
        button.OnClick.Invoke();
        Assert.Equal(1L, env.GetGlobal<object>("clicks"));
    }

    [Fact]
    public void ScriptsStretchARectangleOverItsParent()
    {
        // The anchors and size set before Stretch are deliberately different from the result, so
        // each has to be overwritten. With anchors at 0 and 1 and offsets at 0, the rectangle
        // takes the parent's full 400 by 300.
        var results = Run("""
            local Vector2 = System.Numerics.Vector2
            local parent = Engine.GameObject("Frame"):AddComponent(Engine.UI.RectTransform)
            parent:SetSize(Vector2(400, 300))
            local rt = Engine.GameObject("Fill"):AddComponent(Engine.UI.RectTransform)
            rt:SetParent(parent, false)
            rt.AnchorMin = Vector2(0.2, 0.4)
            rt.SizeDelta = Vector2(30, 10)
            rt:Stretch()
            return rt.AnchorMin.X, rt.AnchorMax.Y, rt.OffsetMin.X, rt.OffsetMax.Y, rt.Rect.Width, rt.Rect.Height
            """);

        Assert.Equal<object?>([0.0, 1.0, 0.0, 0.0, 400.0, 300.0], results);
    }

    [Fact]
    public void ScriptsCopyObjectsAndComponentsUnderAParent()
    {
        // Instantiating a component copies the object that carries it, so copiedLabel sits on a
        // third object, neither original nor copy. The disabled state goes along in both copies,
        // and the name stays Card without a suffix.
        var results = Run("""
            local original = Engine.GameObject("Card")
            local label = original:AddComponent(Engine.UI.Label)
            label.Enabled = false
            local parent = Engine.GameObject("Hand")
            local copy = Engine.EngineObject.Instantiate(original, parent.Transform)
            local copiedLabel = Engine.EngineObject.Instantiate(label)
            return copy.Name, copy:GetComponent(Engine.UI.Label).Enabled, copy.Transform.Parent == parent.Transform,
              copiedLabel.GameObject ~= original and copiedLabel.GameObject ~= copy, copiedLabel.Enabled
            """);

        Assert.Equal<object?>(["Card", false, true, true, false], results);
    }

    [Fact]
    public void ADestroyedObjectIsNullOnceTheFrameEnds()
    {
        // doomed and holder are globals because the following chunks inspect them before and after
        // the frame.
        Run("""
            doomed = Engine.GameObject("Doomed")
            holder = Engine.GameObject("Holder")
            Engine.GameObject("Child").Transform:SetParent(holder.Transform, false)
            Engine.EngineObject.Destroy(doomed)
            holder.Transform:DestroyChildren()
            """);
        // Destruction is deferred: within the same frame the object is not yet null and the child
        // is still counted.
        Assert.Equal<object?>([false, 1L], Run("return doomed:IsNull(), holder.Transform.ChildCount"));

        Host.Step();

        Assert.Equal<object?>([true, 0L, false], Run("return doomed:IsNull(), holder.Transform.ChildCount, holder:IsNull()"));
    }

    [Fact]
    public void ARoutineStartedByAScriptStepsUntilItIsStopped()
    {
        Run("""
            ticks, done = 0, false
            routine = Zelvo.Coroutine.StartNew(function()
              while true do
                ticks = ticks + 1
                coroutine.yield()
              end
            end, function() done = true end)
            """);
        // Two frames give three ticks, one more than the frames, which fits a first pass made when
        // the routine starts and one more pass per frame.
        Host.Step(2);
        Assert.Equal<object?>([3L, true], Run("return ticks, routine.IsRunning"));

        Run("Zelvo.Coroutine.Stop(routine)");
        Host.Step(2);

        // Stopping freezes the count at 3 and leaves done false: the completion callback belongs
        // to a routine that ends by itself, not to one that is stopped.
        Assert.Equal<object?>([3L, false, false], Run("return ticks, routine.IsRunning, done"));
    }

    [Fact]
    public void AScriptRoutineWaitsOnTheRunnersWaitsAndReportsItsEnd()
    {
        // The comparison stored in same requires both entry points to give equal wait objects for
        // equal durations.
        Run("""
            stage, done = 0, false
            Zelvo.Coroutine.StartNew(function()
              stage = 1
              coroutine.yield(Zelvo.Coroutine.WaitForSeconds(1))
              stage = 2
            end, function() done = true end)
            same = Zelvo.YielderFactory.WaitForSeconds(1) == Zelvo.Coroutine.WaitForSeconds(1)
            """);
        // Half a second is short of the one-second wait, so stage stays 1. The two frames after it
        // bring the total to 1.5 seconds, enough for the routine to finish and call its end
        // callback.
        Host.Step(1, 0.5f);
        Assert.Equal<object?>([1L, false, true], Run("return stage, done, same"));

        Host.Step(2, 0.5f);

        Assert.Equal<object?>([2L, true], Run("return stage, done"));
    }

    [Fact]
    public void ScriptsSubscribeToAndRaiseFrameworkEvents()
    {
        // hear is a global function because Remove in the later chunk needs the same function that
        // was added here.
        Run("""
            heard = {}
            function hear(json) heard[#heard + 1] = json end
            Zelvo.ZelvoEvents.OnNativeMessage:Add(hear)
            Zelvo.ZelvoEvents.OnMigrateVersionEvent:Add(function(old, new) migrated = old .. '>' .. new end)
            Zelvo.ZelvoEvents.ProcessNativeMessage('{"from":"script"}')
            """);
        // Raised from C#, these must reach the handlers that the script subscribed.
        ZelvoEvents.ProcessNativeMessage("{\"from\":\"host\"}");
        ZelvoEvents.MigrateVersion("1.0", "1.1");
        Run("""
            Zelvo.ZelvoEvents.OnNativeMessage:Remove(hear)
            Zelvo.ZelvoEvents.ProcessNativeMessage('unheard')
            """);

        // Only two messages are heard, one from the script and one from the host, because
        // 'unheard' was raised after the handler was removed.
        Assert.Equal<object?>([2L, "{\"from\":\"script\"}", "{\"from\":\"host\"}", "1.0>1.1"], Run("return #heard, heard[1], heard[2], migrated"));
    }

    [Fact]
    public void ScriptsReadFilesThroughTheDefaultFileSystem()
    {
        // The two characters take three bytes each in UTF-8, so the byte count and the index
        // entry's size are both 6 rather than 2. A missing file reads as nil instead of raising an
        // error.
        Scripts(("config/hello.txt", "你好"));

        var results = Run("""
            local fs = Zelvo.FileSystem.Default
            return fs:ReadAllText('config/hello.txt'), #fs:ReadAllBytes('config/hello.txt'), fs:Exists('config/missing.txt'),
              fs:ReadAllText('config/missing.txt'), fs:ReadIndex('scripts'):GetEntry('config/hello.txt').Size,
              Zelvo.EncodingHelper.Md5('你好', 'utf-8')
            """);

        Assert.Equal<object?>(["你好", 6L, false, null, 6L, "7eca689f0d3389d9dea66ae112e5cfd7"], results);
    }

    /// <summary>
    /// Each expression has to yield nil, not raise. Since indexing nil is an error in Lua, the
    /// longer paths also prove that Coroutine.Instance and the ReStart component themselves are
    /// reachable and only the final member is hidden.
    /// </summary>
    [Theory]
    [InlineData("return Zelvo.FileHelper")]
    [InlineData("return Zelvo.DirectoryHelper")]
    [InlineData("return Zelvo.ReflectHelper")]
    [InlineData("return Zelvo.PathHelper")]
    [InlineData("return Zelvo.Log")]
    [InlineData("return Zelvo.AppConfigManager")]
    [InlineData("return Zelvo.MainThreadFiber")]
    [InlineData("return Zelvo.GameObjectPoolManager")]
    [InlineData("return Zelvo.Coroutine.Instance.runner")]
    [InlineData("return Engine.GameObject('Caller'):AddComponent(Zelvo.ReStart).Invoke")]
    public void ScriptsCannotReach(string script) => Assert.Null(Run(script)[0]);

    [Fact]
    public void IndexObjectsAreNotReadFromHostPaths()
    {
        // The string is turned down while the argument is converted to a Stream, so the path never
        // reaches IndexFile.Read.
        var error = Assert.Throws<LuaScriptException>(() => Run("return Zelvo.IndexFile.Read('/etc/hostname')"));
        Assert.Contains("IndexFile.Read argument 1: expected System.IO.Stream, got string", error.Message);
    }
}
