using System.Diagnostics;
using Engine;

namespace ShaderVariantCollector;

/// <summary>Clocks and small general helpers.</summary>
public static partial class Utils
{
    private static readonly DateTime _epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly long _epochTicks = _epoch.Ticks;
    [ProcessWide("empty: there is nothing to write")]
    private static readonly object?[] boxedEmpty = [];
    [ProcessWide("the process's running time")]
    private static readonly Stopwatch _globalTimer = Stopwatch.StartNew();

    /// <summary>Milliseconds since 1970-01-01 00:00:00 UTC.</summary>
#pragma warning disable RS0030 // Scripts ask for the calendar time itself, not the game's clock.
    public static long NowUnixTimeMS() => (DateTime.UtcNow.Ticks - _epochTicks) / 10000;
#pragma warning restore RS0030

    /// <summary>Milliseconds since the kit was first used, truncated to 32 bits (it wraps after about 24.8 days).</summary>
    public static int GetSystemTicksMS() => unchecked((int)_globalTimer.ElapsedMilliseconds);

    public static void Swap<T>(ref T a, ref T b) => (a, b) = (b, a);

    /// <summary>Exchanges two positions of the list; false, and nothing changes, when they are equal or out of range.</summary>
    public static bool Swap<T>(IList<T> list, int a, int b)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (a == b || a < 0 || b < 0 || a >= list.Count || b >= list.Count)
        {
            return false;
        }
        (list[a], list[b]) = (list[b], list[a]);
        return true;
    }
}
