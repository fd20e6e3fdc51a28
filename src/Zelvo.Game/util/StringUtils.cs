/*
 * Compares text with wildcard patterns and brings paths to a forward-slash form. MatchWildcard
 * checks its arguments, then _MatchWildcard walks both texts by index and calls itself with new
 * offsets wherever a wildcard allows several ways to go on. The path method is independent of the
 * matching.
 */
namespace ShaderVariantCollector;

/// <summary>Wildcard matching and path standardising.</summary>
public static class StringUtils
{
    public delegate bool CharEqualFunc(char l, char r);

    public static readonly CharEqualFunc Char_Equal_Func = _Char_Equal;
    public static readonly CharEqualFunc Char_Equal_IgnoreCase_Func = _Char_Equal_IgnoreCase;

    /// <summary>
    /// Whether <paramref name="src"/> matches <paramref name="wildcard"/>: <c>*</c> matches any run of characters and
    /// <c>?</c> one character or none. A NUL character ends either text.
    /// </summary>
    public static bool MatchWildcard(string src, string wildcard, bool ingoreCase)
    {
        ArgumentNullException.ThrowIfNull(src);
        ArgumentNullException.ThrowIfNull(wildcard);
        return _MatchWildcard(src, wildcard, 0, 0, ingoreCase);
    }

    /// <summary>Backslashes become "/", and a non-empty result ends with "/".</summary>
    public static string StandardisePath(string init)
    {
        ArgumentNullException.ThrowIfNull(init);
        // Replacing first means a trailing backslash already counts as the final slash: a\b\ gives
        // a/b/, not a doubled end.
        string path = init.Replace('\\', '/');
        return path.Length == 0 || path.EndsWith('/') ? path : path + "/";
    }

    internal static bool _MatchWildcard(string src, string wildcard, int srcOfs, int wcOfs, bool ignoreCase)
    {
        CharEqualFunc equal = ignoreCase ? Char_Equal_IgnoreCase_Func : Char_Equal_Func;
        int s = srcOfs;
        int w = wcOfs;
        while (true)
        {
            while (!AtEnd(src, s) && !AtEnd(wildcard, w) && !IsWild(wildcard[w]))
            {
                if (!equal(src[s], wildcard[w]))
                {
                    return false;
                }
                s++;
                w++;
            }
            if (AtEnd(src, s))
            {
                // With the source used up, only wildcards may remain, each matching nothing: "ab"
                // fits "ab*?" but not "ab*c".
                for (; !AtEnd(wildcard, w); w++)
                {
                    if (!IsWild(wildcard[w]))
                    {
                        return false;
                    }
                }
                return true;
            }
            if (AtEnd(wildcard, w))
            {
                return false;
            }
            if (wildcard[w] == '?')
            {
                w++;
                // Tries ? as one character first; if that fails, the loop goes on with s
                // unchanged, so ? matches none. "ac" fits "a?c" only by the second way.
                if (_MatchWildcard(src, wildcard, s + 1, w, ignoreCase))
                {
                    return true;
                }
                continue;
            }
            // A run such as "*?" acts as one *, since ? may match nothing.
            while (!AtEnd(wildcard, w) && IsWild(wildcard[w]))
            {
                w++;
            }
            if (AtEnd(wildcard, w))
            {
                return true;
            }
            // The next pattern character is a literal here, so an empty remainder can't match and
            // the loop may stop before the source's end.
            for (int start = s; !AtEnd(src, start); start++)
            {
                if (_MatchWildcard(src, wildcard, start, w, ignoreCase))
                {
                    return true;
                }
            }
            return false;
        }
    }

    private static bool _Char_Equal(char l, char r) => l == r;

    private static bool _Char_Equal_IgnoreCase(char l, char r) => char.ToLowerInvariant(l) == char.ToLowerInvariant(r);

    private static bool AtEnd(string text, int index) => index >= text.Length || text[index] == '\0';

    private static bool IsWild(char c) => c is '*' or '?';
}
