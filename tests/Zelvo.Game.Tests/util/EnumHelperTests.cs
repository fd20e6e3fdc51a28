/*
 * Pins down how EnumHelper turns an enum type into a table of names, positions and 64-bit values,
 * and how ToObject looks a number up in it. Three small private enums supply the awkward cases: a
 * shared value, a value beyond the signed range and a negative one. A number with no member, or a
 * type that is no enum, gives null.
 */
using ShaderVariantCollector;

namespace Zelvo.Game.Tests.util;

public class EnumHelperTests
{
    private enum Shared
    {
        First = 1,
#pragma warning disable CA1069 // the alias is what these tests are about
        Alias = 1,
#pragma warning restore CA1069
        Second = 2,
    }

    private enum Huge : ulong
    {
        Small = 1,
        Top = ulong.MaxValue,
        AfterTop = 7,
    }

    private enum Tiny : sbyte
    {
        Low = -3,
        High = 4,
    }

    [Fact]
    public void MembersSharingAValueResolveToTheFirstDeclared()
    {
        EnumValues values = EnumHelper.GetCache(typeof(Shared))!;

        Assert.Equal(["First", "Alias", "Second"], values.Values.Select(v => v.name));
        Assert.Equal([0, 1, 2], values.Values.Select(v => v.index));
        Assert.Equal("First", EnumHelper.ToObject(typeof(Shared), 1)!.ToString());
        Assert.Equal(Shared.Second, EnumHelper.ToObject(typeof(Shared), 2L));
        // No member has the value 3, so null comes back rather than an unnamed enum value.
        Assert.Null(EnumHelper.ToObject(typeof(Shared), 3));
    }

    [Fact]
    public void UnsignedValuesAboveTheSignedRangeKeepTheirMembersAndThoseAfterThem()
    {
        // ulong.MaxValue has all 64 bits set, which read as a signed long is -1, so -1L must find
        // Top.
        Assert.Equal(Huge.Top, EnumHelper.ToObject(typeof(Huge), -1L));
        Assert.Equal(Huge.AfterTop, EnumHelper.ToObject(typeof(Huge), 7));
        Assert.Equal(3, EnumHelper.GetCache(typeof(Huge))!.Values.Count);
    }

    [Fact]
    public void EveryUnderlyingTypeWidensToSixtyFourBits()
    {
        Assert.Equal(Tiny.Low, EnumHelper.ToObject(typeof(Tiny), -3));
        // The sbyte -3 has to be widened with its sign; widened as a plain byte it would become
        // 253.
        Assert.Equal(-3L, EnumHelper.GetCache(typeof(Tiny))!.Values[0].value);
    }

    [Fact]
    public void NonEnumTypesHaveNoTable()
    {
        Assert.Null(EnumHelper.GetCache(typeof(int)));
        Assert.Null(EnumHelper.ToObject(typeof(string), 1));
        Assert.Same(EnumHelper.GetCache(typeof(Shared)), EnumHelper.GetCache(typeof(Shared)));
    }
}
