/*
 * Pins down the life of a loader through FakeLoader, whose load ends when the test calls Complete
 * with an error or a result. The usual path is Start, Complete, finish callbacks, then Dispose,
 * with calls recording the order in which callbacks and events run. Errors and warnings go to the
 * console, so several tests compare its entries in full to prove that a message is logged once.
 * The pool methods are called directly on the loader to exercise its reference count.
 */
using System.Collections;
using Engine;

namespace Zelvo.Tests.assets;

public sealed class AssetLoaderBaseTests : LoaderScope
{
    private readonly List<string> calls = [];

    [Fact]
    public void Start_runs_OnStart_once_and_the_callbacks_once_at_the_finish()
    {
        var loader = Fake("a");
        loader.AddFinishCallback(_ => calls.Add("first"));

        loader.Start();
        // Starting again while loading does nothing: Starts stays 1 and nothing is called back
        // before Complete.
        loader.Start();
        Assert.Empty(calls);
        loader.Complete(null, "result");

        Assert.Equal(1, loader.Starts);
        Assert.Equal(["first"], calls);
        Assert.True(loader.IsDone);
        Assert.Equal(1f, loader.Progress);
        Assert.Equal("result", loader.Result);
        Assert.Null(loader.Error);
    }

    [Fact]
    public void A_callback_added_after_the_finish_runs_inside_the_next_Start_and_earlier_ones_do_not_run_again()
    {
        var loader = Fake("a");
        loader.AddFinishCallback(_ => calls.Add("first"));
        loader.Start();
        loader.Complete(null, "result");

        loader.AddFinishCallback<FakeLoader>(l => calls.Add("typed " + l.Uri));
        // A Start on a finished loader loads nothing again but hands out callbacks still waiting,
        // which is how a late subscriber gets its call.
        loader.Start();

        Assert.Equal(["first", "typed a"], calls);
        Assert.Equal(1, loader.Starts);
    }

    [Fact]
    public void A_throwing_callback_propagates_and_every_callback_still_runs_only_once()
    {
        var loader = Fake("a");
        loader.AddFinishCallback(_ => calls.Add("first"));
        loader.AddFinishCallback(_ =>
        {
            calls.Add("thrower");
            throw new InvalidOperationException("boom");
        });
        loader.AddFinishCallback(_ => calls.Add("last"));
        loader.Start();

        // The exception leaves Complete with last still queued. The next Start delivers it and the
        // one after finds nothing, so an entry has to leave the queue before it is called, or
        // thrower would run again.
        Assert.Throws<InvalidOperationException>(() => loader.Complete(null, "result"));
        Assert.Equal(["first", "thrower"], calls);

        loader.Start();
        loader.Start();
        Assert.Equal(["first", "thrower", "last"], calls);
    }

    [Fact]
    public void Removing_a_callback_takes_out_the_first_equal_entry_of_either_form()
    {
        var loader = Fake("a");
        AssetLoaderCallback untyped = _ => calls.Add("untyped");
        AssetLoaderCallback<FakeLoader> typed = _ => calls.Add("typed");
        loader.AddFinishCallback(untyped);
        loader.AddFinishCallback(untyped);
        loader.AddFinishCallback(typed);

        // From untyped, untyped, typed this takes one untyped, and the next line takes the typed
        // one, leaving a single untyped call.
        loader.RemoveFinishCallback(untyped);
        loader.RemoveFinishCallback(typed);
        loader.Start();
        loader.Complete(null, null);

        Assert.Equal(["untyped"], calls);
    }

    [Fact]
    public void A_failed_load_finishes_with_its_error_logged_once_and_calls_back_as_on_success()
    {
        var loader = Fake("a");
        loader.AddFinishCallback(l => calls.Add("error " + l.Error));
        loader.Start();

        // The braces must come through unchanged, so the message may not be treated as a format
        // string. Callbacks run as on success, which leaves it to them to look at Error.
        loader.Complete("missing bundle {x}", null);

        Assert.Equal(["missing bundle {x}"], Console.Texts(ConsoleSeverity.Error));
        Assert.Equal(["error missing bundle {x}"], calls);
        Assert.True(loader.IsDone);
        Assert.Null(loader.Result);
    }

    [Theory]
    [InlineData("start")]
    [InlineData("routine")]
    [InlineData("nested routine")]
    public void A_load_that_throws_finishes_with_the_failure_as_its_error(string where)
    {
        new Coroutine().Boot();
        var loader = Fake("broken");
        loader.OnStarting = fake =>
        {
            if (where == "start") throw new InvalidOperationException("no start");
            fake.RunSteps(where == "routine" ? Throwing("no routine") : Nested(Throwing("no nested routine")));
        };

        loader.Start();
        // The routines throw after their first yield, so the failure arrives on a later frame and
        // not inside Start.
        for (var i = 0; i < 3; i++) Host.Step();

        Assert.True(loader.IsDone);
        // The case name doubles as the end of the thrown message, for example "no nested routine",
        // so one expression covers all three cases.
        Assert.Equal("[FakeLoader]broken failed to load: InvalidOperationException: no " + where, loader.Error);
        Assert.Equal([loader.Error], Console.Texts(ConsoleSeverity.Error));
    }

    private static IEnumerator Throwing(string message)
    {
        yield return null;
        throw new InvalidOperationException(message);
    }

    /// <summary>
    /// Yields the routine itself rather than its steps, so the runner has to descend into it and
    /// bring its exception back up.
    /// </summary>
    private static IEnumerator Nested(IEnumerator inner)
    {
        yield return inner;
    }

    [Theory]
    [InlineData("before start", false)]
    [InlineData("while loading", true)]
    [InlineData("after finish", false)]
    public void Changing_the_mode_warns_only_while_loading_and_is_stored_in_every_case(string moment, bool warns)
    {
        var loader = Fake("ui/main");
        if (moment != "before start") loader.Start();
        if (moment == "after finish") loader.Complete(null, null);

        loader.AsSync();
        // Sets the same mode a second time, now through the property; one warning is expected for
        // the pair, not two.
        loader.Mode = LoadMode.Sync;

        Assert.Equal(LoadMode.Sync, loader.Mode);
        string[] expected = warns ? ["[FakeLoader]change LoadMode as Sync at load time may cause potential errors.Uri=ui/main"] : [];
        Assert.Equal(expected, Console.Texts(ConsoleSeverity.Warning));
    }

    [Fact]
    public void Dispose_drops_waiting_callbacks_uncalled_runs_both_events_and_happens_once()
    {
        var loader = Fake("a");
        loader.AddFinishCallback(_ => calls.Add("finish"));
        loader.Disposing += _ => calls.Add("disposing");
        loader.Disposed += l => calls.Add("disposed " + l.IsDisposed);
        loader.Start();

        loader.Dispose(force: true);
        loader.Dispose(force: true);

        // The Disposed handler already sees IsDisposed as true, and the finish callback is dropped
        // because the load never completed.
        Assert.Equal(["disposing", "disposed True"], calls);
        Assert.Equal(1, loader.Disposals);
        Assert.False(loader.IsDone);
        Assert.True(loader.IsStarted);
        Assert.Empty(Console.Texts(ConsoleSeverity.Warning));
    }

    [Fact]
    public void Disposing_a_referenced_loader_without_force_warns_and_goes_on()
    {
        var loader = Fake("a");

        loader.Dispose();

        Assert.Equal(["[FakeLoader]正在释放一个引用计数不为0的加载器 ref=1 uri=a"], Console.Texts(ConsoleSeverity.Warning));
        Assert.True(loader.IsDisposed);
    }

    [Fact]
    public void A_failing_Disposing_handler_is_logged_and_does_not_skip_OnDispose()
    {
        var loader = Fake("a");
        loader.Complete(null, "result");
        // The handler's exception is caught and logged and the cleanup goes on: OnDispose runs,
        // Result is cleared and Disposed is raised.
        loader.Disposing += _ => throw new InvalidOperationException("handler failed");
        loader.Disposed += _ => calls.Add("disposed");

        loader.Dispose(force: true);

        Assert.Equal(1, loader.Disposals);
        Assert.Null(loader.Result);
        Assert.True(loader.IsDisposed);
        Assert.Equal(["disposed"], calls);
        var error = Assert.Single(Console.Texts(ConsoleSeverity.Error));
        Assert.StartsWith("[FakeLoader]释放资源异常 handler failed stack=", error);
    }

    [Fact]
    public void A_failing_OnDispose_is_logged_and_the_loader_still_ends_disposed()
    {
        var loader = Fake("a");
        loader.OnDisposing = () => throw new IOException("stream gone");

        loader.Dispose(force: true);

        Assert.True(loader.IsDisposed);
        Assert.StartsWith("[FakeLoader]释放资源异常 stream gone stack=", Assert.Single(Console.Texts(ConsoleSeverity.Error)));
    }

    [Fact]
    public void A_count_below_zero_warns_and_stays()
    {
        var loader = Fake("a");

        loader.ReturnToPool();
        // The count goes 1, 0, -1, and the warning comes with the step below zero.
        loader.ReturnToPool();

        Assert.Equal(-1, loader.RefCount);
        Assert.Equal(["[FakeLoader]引用计数异常 a -> -1"], Console.Texts(ConsoleSeverity.Warning));
        // These two calls take the loader from -1 to 1 under its new Uri, so the underflow does
        // not carry over into the next use.
        loader.CreateFromPool("b");
        loader.GetFromPool();
        Assert.Equal(1, loader.RefCount);
        Assert.Equal("b", loader.Uri);
        Assert.False(loader.IsReadyForDisposal);
    }

    [Fact]
    public void The_chain_helpers_return_the_loader_and_pass_it_typed()
    {
        var loader = Fake("a");

        // The callbacks are attached before FluntStart and run in the order added, so Starts is
        // already 1 when the first one reads it.
        var chained = loader.AsSync()
            .OnFinish<FakeLoader>(l => calls.Add("finish " + l.Starts))
            .OnDisposing<FakeLoader>(l => calls.Add("disposing " + l.Uri))
            .OnFinish(_ => calls.Add("untyped"))
            .FluntStart();
        loader.Complete(null, null);
        loader.AsAsync().SetMode(LoadMode.Sync).Dispose(force: true);

        Assert.Same(loader, chained);
        Assert.Equal(["finish 1", "untyped", "disposing a"], calls);
        Assert.Equal(LoadMode.Sync, loader.Mode);
    }
}
