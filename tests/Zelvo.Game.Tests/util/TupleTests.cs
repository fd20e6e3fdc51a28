/*
 * Checks STuple and SArray, value types whose eighth and later members live in a nested tuple held
 * by Rest. Formatting and Size must hide that nesting, two-member forms must convert to and from
 * KeyValuePair, and assignment must copy the whole chain.
 */
using System.Globalization;
using ShaderVariantCollector;

namespace Zelvo.Game.Tests.util;

public class TupleTests
{
    /// <summary>
    /// A null member prints as empty text, so a, null, 3 gives "(a, , 3)". Seven members plus a
    /// nested pair print as nine items without inner brackets.
    /// </summary>
    public static TheoryData<ISTuple, string, int> Formats() => new()
    {
        { STuple.Create(1), "(1)", 1 },
        { STuple.Create<string?>(null), "()", 1 },
        { STuple.Create("a", (object?)null, 3), "(a, , 3)", 3 },
        { STuple.Create(1.5, 2.25f), "(1.5, 2.25)", 2 },
        { STuple.Create(1, 2, 3, 4, 5, 6, 7, 8), "(1, 2, 3, 4, 5, 6, 7, 8)", 8 },
        { new STuple<int, int, int, int, int, int, int, STuple<int, int>>(1, 2, 3, 4, 5, 6, 7, STuple.Create(8, 9)), "(1, 2, 3, 4, 5, 6, 7, 8, 9)", 9 },
        { SArray.Create('x', "y"), "(x, y)", 2 },
        { SArray.Create(1, 2, 3, 4, 5, 6, 7, 8), "(1, 2, 3, 4, 5, 6, 7, 8)", 8 },
        { default(STuple<int, int, int, int, int, int, int, STuple<int>>), "(0, 0, 0, 0, 0, 0, 0, 0)", 8 },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void FormatsAsOneFlatListAndCountsThroughTheChain(ISTuple tuple, string text, int size)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        // German formatting would write 1.5 as 1,5, so this culture shows that the text does not
        // depend on the current one.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(text, tuple.ToString());
            Assert.Equal(size, tuple.Size);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void TwoMemberFormsRoundTripThroughKeyValuePairs()
    {
        KeyValuePair<string, int> pair = STuple.Pair("k", 4);

        STuple<string, int> tuple = pair;
        SArray<string, int> array = pair;
        KeyValuePair<string, int> back = tuple;

        // Both members are compared because the equality of the pairs alone would not show which
        // item holds the key.
        Assert.Equal(("k", 4), (tuple.Item1, tuple.Item2));
        Assert.Equal(pair, back);
        Assert.Equal(pair, (KeyValuePair<string, int>)array);
    }

    [Fact]
    public void ChangingACopyOfAnSArrayLeavesTheOriginal()
    {
        SArray<int, string, int, int, int, int, int, SArray<int>> original = SArray.Create(1, "two", 3, 4, 5, 6, 7, 8);
        var copy = original;

        copy.Item2 = "changed";
        copy.Rest = SArray.Create(80);
        var rest = copy.Rest;
        // This changes only the local copy of Rest, which is why the text of copy ends in 80 and
        // not 800.
        rest.Item1 = 800;

        Assert.Equal("(1, two, 3, 4, 5, 6, 7, 8)", original.ToString());
        Assert.Equal("(1, changed, 3, 4, 5, 6, 7, 80)", copy.ToString());
    }
}
