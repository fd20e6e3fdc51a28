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
        var markup = new MarkupState();
        var i = 0;
        while (i < text.Length)
        {
            var tag = richText ? markup.ApplyTagAt(text, i) : 0;
            if (tag > 0)
            {
                i += tag;
                continue;
            }
            var codepoint = ReadCodepoint(text, i, out var width);
            result.Add(new StyledChar(codepoint, markup.Over(baseStyle)));
            i += width;
        }
        return result;
    }

    /// <summary>The text cut to its first <paramref name="count"/> visible characters, every tag kept so the markup stays whole.</summary>
    public static string KeepVisible(string text, int count)
    {
        var result = new System.Text.StringBuilder(text.Length);
        var markup = new MarkupState();
        var i = 0;
        while (i < text.Length)
        {
            var tag = markup.ApplyTagAt(text, i);
            if (tag > 0)
            {
                result.Append(text, i, tag);
                i += tag;
                continue;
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
