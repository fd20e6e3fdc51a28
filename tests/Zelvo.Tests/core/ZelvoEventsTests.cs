/*
 * Checks the two static events of ZelvoEvents and the methods that raise them. Raising calls the
 * handlers directly, so their effects and exceptions are visible as soon as the call returns or
 * throws. Handlers would outlive the test that added them, hence the Clear in Dispose.
 */
namespace Zelvo.Tests.core;

public sealed class ZelvoEventsTests : IDisposable
{
    public void Dispose() => ZelvoEvents.Clear();

    [Fact]
    public void Handlers_run_in_the_order_added_with_the_raised_values()
    {
        var seen = new List<string>();
        ZelvoEvents.OnNativeMessage += json => seen.Add("first " + json);
        ZelvoEvents.OnNativeMessage += json => seen.Add("second " + json);
        ZelvoEvents.OnMigrateVersionEvent += (oldVersion, newVersion) => seen.Add(oldVersion + "->" + newVersion);

        ZelvoEvents.ProcessNativeMessage("{}");
        ZelvoEvents.MigrateVersion("1.0", "1.1");

        Assert.Equal(["first {}", "second {}", "1.0->1.1"], seen);
    }

    [Fact]
    public void A_failing_handler_reaches_the_caller_and_stops_the_later_ones()
    {
        var secondRan = false;
        ZelvoEvents.OnNativeMessage += _ => throw new InvalidOperationException("boom");
        // Must stay unreached: the exception from the handler before it ends the whole call.
        ZelvoEvents.OnNativeMessage += _ => secondRan = true;

        var error = Assert.Throws<InvalidOperationException>(() => ZelvoEvents.ProcessNativeMessage("{}"));

        Assert.Equal("boom", error.Message);
        Assert.False(secondRan);
    }

    [Fact]
    public void Clear_removes_every_handler_of_both_events()
    {
        // One counter serves both events, so a handler left on either would make it non-zero.
        var calls = 0;
        ZelvoEvents.OnNativeMessage += _ => calls++;
        ZelvoEvents.OnMigrateVersionEvent += (_, _) => calls++;

        ZelvoEvents.Clear();
        ZelvoEvents.ProcessNativeMessage("{}");
        ZelvoEvents.MigrateVersion("a", "b");

        Assert.Equal(0, calls);
    }

    [Fact]
    public void Handlers_added_and_removed_from_many_threads_are_all_kept_or_gone()
    {
        const int threads = 8, perThread = 500;
        // One slot per handler. Each delegate captures its own i, so removing one takes away
        // exactly that handler.
        var raised = new int[threads * perThread];
        var handlers = Enumerable.Range(0, raised.Length)
            .Select(i => new Action<string>(_ => raised[i]++)).ToArray();

        // Blocks do not overlap: t = 3 covers 1500 to 1999. The event itself is shared, so an
        // unsynchronised add or remove could overwrite another thread's change.
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (var i = t * perThread; i < (t + 1) * perThread; i++) ZelvoEvents.OnNativeMessage += handlers[i];
            // Removes the even indices, after this block has added all of its own handlers.
            for (var i = t * perThread; i < (t + 1) * perThread; i += 2) ZelvoEvents.OnNativeMessage -= handlers[i];
        });
        ZelvoEvents.ProcessNativeMessage("{}");

        // Even slots must be 0 and odd ones 1. A lost add would leave 0 in an odd slot, a lost
        // removal 1 in an even one.
        Assert.Equal(Enumerable.Range(0, raised.Length).Select(i => i % 2), raised);
    }
}
