/*
 * Compares XXHash64Helper with the XxHash64 class of System.IO.Hashing, which acts as the
 * reference. Byte input is checked across lengths and seeds, and strings and arrays are checked by
 * converting them to the bytes they should be hashed as. Fixed expected values appear only for
 * empty input and the rotation helpers.
 */
using System.IO.Hashing;
using System.Text;

namespace Zelvo.Tests.Vfs;

public class XXHash64HelperTests
{
    /// <summary>
    /// 14 lengths with 4 seeds give 56 cases.
    /// </summary>
    public static TheoryData<int, ulong> Lengths()
    {
        var data = new TheoryData<int, ulong>();
        // Every tail branch: under 4, 4 to 7, 8 to 31, 32 and over, and multiples of 32.
        foreach (var length in new[] { 0, 1, 3, 4, 7, 8, 15, 31, 32, 33, 63, 64, 65, 100 })
            foreach (var seed in new ulong[] { 0, 1, 3, 0x9E3779B97F4A7C15 })
                data.Add(length, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Bytes_hash_as_published_xxh64(int length, ulong seed)
    {
        var bytes = Enumerable.Range(0, length).Select(i => (byte)(i * 31 + 7)).ToArray();
        // The library takes a signed seed; unchecked keeps the bits of the last seed, which is
        // above long.MaxValue.
        var expected = XxHash64.HashToUInt64(bytes, unchecked((long)seed));

        // The cast selects the span overload, which hashes empty input properly. The array
        // overload returns 0 for it and would fail at length 0.
        Assert.Equal(expected, XXHash64Helper.Hash((ReadOnlySpan<byte>)bytes, seed));
        XXHash64Helper.Hash(bytes, out var r1, out var r2, out var r3, out var r4, seed, seed + 1, seed + 2, seed + 3);
        Assert.Equal(expected, r1);
        // r1 uses the first seed and r4 the fourth, so a mix-up in seed order would show.
        Assert.Equal(XxHash64.HashToUInt64(bytes, unchecked((long)(seed + 3))), r4);
        Assert.NotEqual(r2, r3);
    }

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("Lua/main.lua")]
    [InlineData("界面/主界面.b")]
    [InlineData("a path that is longer than thirty-two code units in all")]
    public void Path_hash_runs_over_utf16_little_endian_code_units(string path)
    {
        Assert.Equal(XxHash64.HashToUInt64(Encoding.Unicode.GetBytes(path)), XXHash64Helper.Hash(path));
    }

    [Fact]
    public void Empty_string_hashes_zero_bytes_but_empty_array_gives_zero()
    {
        Assert.Equal(0xEF46DB3751D8E999UL, XXHash64Helper.Hash(""));
        Assert.Equal(0xEF46DB3751D8E999UL, XXHash64Helper.Hash("", Encoding.UTF8));
        Assert.Equal(0UL, XXHash64Helper.Hash(Array.Empty<byte>()));
        Assert.Equal(0UL, XXHash64Helper.Hash((int[]?)null));
        Assert.Equal(0UL, XXHash64Helper.Hash(new byte[] { 1, 2 }, 0, 0));
    }

    /// <summary>
    /// The hash does no normalising, so a caller must spell a path exactly as it was spelled when
    /// the hash was stored.
    /// </summary>
    [Theory]
    [InlineData("Lua/Main.lua", "Lua/main.lua")]
    [InlineData("Lua\\main.lua", "Lua/main.lua")]
    [InlineData("/Lua/main.lua", "Lua/main.lua")]
    [InlineData("Lua/main.lua/", "Lua/main.lua")]
    public void Path_hash_is_case_and_separator_sensitive(string a, string b)
    {
        Assert.NotEqual(XXHash64Helper.Hash(a), XXHash64Helper.Hash(b));
    }

    [Fact]
    public void Array_and_range_overloads_hash_the_elements_little_endian_bytes()
    {
        var values = new[] { 1, -2, 0x01020304 };
        var bytes = values.SelectMany(BitConverter.GetBytes).ToArray();

        Assert.Equal(XxHash64.HashToUInt64(bytes, 5), XXHash64Helper.Hash(values, 5));
        // Start and count are in elements: 1 and 2 become byte offset 4 and length 8 for four-byte
        // ints.
        Assert.Equal(XxHash64.HashToUInt64(bytes.AsSpan(4, 8)), XXHash64Helper.Hash(values, 1, 2));
        Assert.Equal(XXHash64Helper.Hash("bc"), XXHash64Helper.Hash("abcd", 1, 2));
        Assert.Equal(XXHash64Helper.Hash("bc"), XXHash64Helper.Hash("abcd".ToCharArray(), 1, 2));
        // Start 3 equals the array length and gives one exception type; start 2 with count 2
        // begins inside but runs past the end and gives another.
        Assert.Throws<IndexOutOfRangeException>(() => XXHash64Helper.Hash(values, 3, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => XXHash64Helper.Hash(values, 2, 2));
    }

    [Fact]
    public void Rotations_rotate_left()
    {
        // Bits 63 and 62 are set: bit 63 wraps round to bit 0 and bit 62 moves up to 63. Rotating
        // right would give 0x6000000000000000.
        Assert.Equal(0x8000000000000001UL, XXHash64Helper.rol1(0xC000000000000000UL));
        Assert.Equal(1UL << 31, XXHash64Helper.rol31(1UL));
    }
}
