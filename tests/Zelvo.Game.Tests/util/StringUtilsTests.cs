/*
 * Tables of inputs and results for wildcard matching and path normalising in StringUtils.
 */
using ShaderVariantCollector;

namespace Zelvo.Game.Tests.util;

public class StringUtilsTests
{
    /// <summary>
    /// Here ? stands for zero or one character: a?c accepts ac and abc but not abbc. A NUL
    /// character ends either string, so abc\0def is read as abc, and the pattern ab\0x as ab.
    /// </summary>
    [Theory]
    [InlineData("ac", "a?c", false, true)]
    [InlineData("abc", "a?c", false, true)]
    [InlineData("abbc", "a?c", false, false)]
    [InlineData("Main.LUA", "*.lua", true, true)]
    [InlineData("Main.LUA", "*.lua", false, false)]
    [InlineData("", "*?", false, true)]
    [InlineData("x", "", false, false)]
    [InlineData("", "", false, true)]
    [InlineData("", "a", false, false)]
    [InlineData("main.lua", "m*a*.l?a", false, true)]
    [InlineData("main.lub", "*.lua", false, false)]
    [InlineData("abc", "*", false, true)]
    [InlineData("abc", "a*?", false, true)]
    [InlineData("abc\0def", "abc", false, true)]
    [InlineData("abc", "ab\0x", false, false)]
    [InlineData("ABC", "a?C", true, true)]
    public void MatchesWildcards(string src, string wildcard, bool ignoreCase, bool matches) =>
        Assert.Equal(matches, StringUtils.MatchWildcard(src, wildcard, ignoreCase));

    /// <summary>
    /// Backslashes become slashes and a closing slash is added unless one is there; an empty path
    /// stays empty instead of turning into the root.
    /// </summary>
    [Theory]
    [InlineData(@"a\b", "a/b/")]
    [InlineData("a/", "a/")]
    [InlineData("", "")]
    [InlineData(@"\\server\share\", "//server/share/")]
    public void StandardisesPaths(string init, string standard) => Assert.Equal(standard, StringUtils.StandardisePath(init));
}
