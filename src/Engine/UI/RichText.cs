using System.Globalization;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Parses rich-text markup: &lt;color=…&gt;, &lt;b&gt; and &lt;size=…&gt; with their closing tags. Tags are not
/// shown; a tag that is not understood, or a closing tag with nothing open, stays as literal text. Tags left open
/// last to the end.
/// </summary>
public static class RichText
{
    public static List<StyledChar> Parse(string text, TextStyle baseStyle, bool richText = true)
    {
        var result = new List<StyledChar>(text.Length);
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var bold = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (richText && text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryApply(text.AsSpan(i + 1, close - i - 1), colors, sizes, ref bold))
                {
                    i = close + 1;
                    continue;
                }
            }
            var codepoint = ReadCodepoint(text, i, out var width);
            var style = new TextStyle(colors.Count > 0 ? colors.Peek() : baseStyle.Color, bold > 0 || baseStyle.Bold, sizes.Count > 0 ? sizes.Peek() : baseStyle.Size);
            result.Add(new StyledChar(codepoint, style));
            i += width;
        }
        return result;
    }

    /// <summary>The text cut to its first <paramref name="count"/> visible characters, every tag kept so the markup stays whole.</summary>
    public static string KeepVisible(string text, int count)
    {
        var result = new System.Text.StringBuilder(text.Length);
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var bold = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryApply(text.AsSpan(i + 1, close - i - 1), colors, sizes, ref bold))
                {
                    result.Append(text, i, close - i + 1);
                    i = close + 1;
                    continue;
                }
            }
            ReadCodepoint(text, i, out var width);
            if (count-- > 0) result.Append(text, i, width);
            i += width;
        }
        return result.ToString();
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string text) =>
        string.Concat(Parse(text, new TextStyle(Color.White, false, 1)).Select(c => char.ConvertFromUtf32(c.Codepoint)));

    private static bool TryApply(ReadOnlySpan<char> tag, Stack<Color> colors, Stack<float> sizes, ref int bold)
    {
        if (tag.SequenceEqual("b")) { bold++; return true; }
        if (tag.SequenceEqual("/b")) { if (bold == 0) return false; bold--; return true; }
        if (tag.SequenceEqual("/color")) return colors.TryPop(out _);
        if (tag.SequenceEqual("/size")) return sizes.TryPop(out _);
        if (tag.StartsWith("color="))
        {
            if (!Color.TryParse(Unquote(tag["color=".Length..]), out var color)) return false;
            colors.Push(color);
            return true;
        }
        if (tag.StartsWith("size="))
        {
            if (!float.TryParse(Unquote(tag["size=".Length..]), NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || size <= 0) return false;
            sizes.Push(size);
            return true;
        }
        return false;
    }

    private static string Unquote(ReadOnlySpan<char> value) => value.Trim().Trim('"').ToString();

    /// <summary>The code point at <paramref name="index"/>; a lone surrogate reads as U+FFFD.</summary>
    internal static int ReadCodepoint(string text, int index, out int width)
    {
        if (char.IsHighSurrogate(text[index]) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            width = 2;
            return char.ConvertToUtf32(text[index], text[index + 1]);
        }
        width = 1;
        return char.IsSurrogate(text[index]) ? 0xFFFD : text[index];
    }
}
