/*
 * Checks two helpers with fixed inputs: BinaryHelper.AreEqual on byte arrays and
 * EncodingHelper.Md5 on strings.
 */
using System.Text;

namespace Zelvo.Tests.core;

public sealed class ByteHelperTests
{
    /// <summary>
    /// Null equals null but not an empty array, whichever side it is on. The last two rows differ
    /// only in length or only in the final byte, so a comparison of just a prefix would fail.
    /// </summary>
    public static TheoryData<byte[]?, byte[]?, bool> Pairs => new()
    {
        { null, null, true },
        { [], null, false },
        { null, [1], false },
        { [], [], true },
        { [1, 2, 3], [1, 2, 3], true },
        { [1, 2, 3], [1, 2], false },
        { [1, 2, 3], [1, 2, 4], false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void AreEqual_compares_content(byte[]? a, byte[]? b, bool equal) => Assert.Equal(equal, BinaryHelper.AreEqual(a, b));

    /// <summary>
    /// The digest depends on the encoding and not just the characters: a is the single byte 61 in
    /// utf-8 but 61 00 in utf-16, hence two different results.
    /// </summary>
    [Theory]
    [InlineData("", "utf-8", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "utf-8", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "us-ascii", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "utf-8", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("中文", "utf-8", "a7bac2239fcdcb3a067903d8077c4a07")]
    [InlineData("a", "utf-16", "4144e195f46de78a3623da7364d04f11")]
    public void Md5_gives_lower_case_hex_of_the_encoded_bytes(string input, string encoding, string digest) =>
        Assert.Equal(digest, EncodingHelper.Md5(input, Encoding.GetEncoding(encoding)));
}
