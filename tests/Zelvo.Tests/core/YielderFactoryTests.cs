/*
 * Checks when YielderFactory hands out a shared wait object and when it makes a new one. The
 * Enabled switch and the cached objects are static, so Dispose resets them after each test.
 */
namespace Zelvo.Tests.core;

public sealed class YielderFactoryTests : IDisposable
{
    public void Dispose() => YielderFactory.Reset();

    /// <summary>
    /// Each row gives the kind of wait, the Enabled switch and whether two requests must return the
    /// same object. Real-time waits expect false in both rows.
    /// </summary>
    public static TheoryData<string, bool, bool> Identity => new()
    {
        { "end of frame", true, true },
        { "end of frame", false, false },
        { "fixed step", true, true },
        { "fixed step", false, false },
        { "seconds", true, true },
        { "seconds", false, false },
        { "real seconds", true, false },
        { "real seconds", false, false },
    };

    [Theory]
    [MemberData(nameof(Identity))]
    public void Two_requests_share_an_instance_only_while_enabled_and_never_for_real_time(string wait, bool enabled, bool same)
    {
        YielderFactory.Enabled = enabled;
        // Both requests use the same 0.5 seconds, so a different object can only come from the
        // caching rule.
        Func<object> request = wait switch
        {
            "end of frame" => YielderFactory.WaitForEndOfFrame,
            "fixed step" => YielderFactory.WaitForFixedUpdate,
            "seconds" => () => YielderFactory.WaitForSeconds(0.5f),
            _ => () => YielderFactory.WaitForSecondsRealtime(0.5f),
        };

        Assert.Equal(same, ReferenceEquals(request(), request()));
    }

    [Fact]
    public void Seconds_are_cached_by_exact_value_until_Clear()
    {
        var half = YielderFactory.WaitForSeconds(0.5f);
        var endOfFrame = YielderFactory.WaitForEndOfFrame();

        // Close values are not rounded together: 0.50001 gets its own object.
        Assert.NotSame(half, YielderFactory.WaitForSeconds(0.50001f));
        Assert.Equal(0.5f, half.Seconds);
        YielderFactory.Clear();

        Assert.NotSame(half, YielderFactory.WaitForSeconds(0.5f));
        // Clear drops the waits cached by seconds but keeps the end-of-frame object.
        Assert.Same(endOfFrame, YielderFactory.WaitForEndOfFrame());
    }
}
