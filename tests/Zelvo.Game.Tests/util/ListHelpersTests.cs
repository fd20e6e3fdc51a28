/*
 * Covers the list helpers that take an extra context argument for their predicate, and the two
 * forms of Utils.Swap. The context goes to the predicate as its second parameter, so a lambda need
 * not capture it.
 */
using ShaderVariantCollector;

namespace Zelvo.Game.Tests.util;

public class ListHelpersTests
{
    /// <summary>
    /// For 2, 1, 4, 3, 6 and divisor 2, the three even items go and 1, 3 stay in their old order.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 2, new[] { 1, 3, 5 })]
    [InlineData(new[] { 1, 3, 5 }, 0, new[] { 1, 3, 5 })]
    [InlineData(new[] { 2, 4 }, 2, new int[0])]
    [InlineData(new[] { 2, 1, 4, 3, 6 }, 3, new[] { 1, 3 })]
    [InlineData(new int[0], 0, new int[0])]
    public void RemoveAllExKeepsTheOthersInOrder(int[] items, int removed, int[] left)
    {
        var list = items.ToList();
        var tested = new List<int>();

        Assert.Equal(removed, ListExtra.RemoveAllEx(list, 2, (item, divisor) => { tested.Add(item); return item % divisor == 0; }));

        Assert.Equal(left, list);
        // The predicate must run once per item, in list order, for removed items too; a predicate
        // with side effects relies on that.
        Assert.Equal(items, tested);
    }

    [Fact]
    public void FindIndexAndRemoveAllPassTheContext()
    {
        var list = new List<string> { "a", "bb", "cc", "d" };

        // Both "bb" and "cc" have length 2, and the lower index wins.
        Assert.Equal(1, ListExtra.FindIndex(list, 2, (item, length) => item.Length == length));
        Assert.Equal(-1, ListExtra.FindIndex(list, 3, (item, length) => item.Length == length));
        Assert.Equal(2, ListExtra.RemoveAll(list, 1, (item, length) => item.Length == length));
        Assert.Equal(["bb", "cc"], list);
    }

    /// <summary>
    /// Equal positions, a negative index or an index equal to the count (3 here) return false and
    /// leave the list untouched.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, "xyz")]
    [InlineData(0, 3, false, "xyz")]
    [InlineData(-1, 0, false, "xyz")]
    [InlineData(2, -1, false, "xyz")]
    [InlineData(0, 2, true, "zyx")]
    [InlineData(2, 1, true, "xzy")]
    public void SwapExchangesTwoPositionsInsideTheList(int a, int b, bool swapped, string after)
    {
        var list = new List<char> { 'x', 'y', 'z' };

        Assert.Equal(swapped, Utils.Swap(list, a, b));
        Assert.Equal(after, string.Concat(list));
    }

    [Fact]
    public void SwapExchangesTwoVariables()
    {
        string first = "one", second = "two";

        Utils.Swap(ref first, ref second);

        Assert.Equal(("two", "one"), (first, second));
    }
}
