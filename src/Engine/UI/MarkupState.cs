using System.Globalization;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The rich-text tags open at a point of a text: colours, sizes and bold, innermost last.</summary>
internal sealed class MarkupState
{
    private readonly Stack<Color> colors = new();
    private readonly Stack<float> sizes = new();
    private int bold;

    /// <summary>Applies the tag that starts at <paramref name="index"/> when it is one that is understood; its length with the brackets, else 0.</summary>
    public int ApplyTagAt(string text, int index)
    {
        if (text[index] != '<') return 0;
        var close = text.IndexOf('>', index + 1);
        return close > index && TryApply(text.AsSpan(index + 1, close - index - 1)) ? close - index + 1 : 0;
    }

    /// <summary><paramref name="baseStyle"/> with the open tags applied.</summary>
    public TextStyle Over(TextStyle baseStyle) =>
        new(colors.Count > 0 ? colors.Peek() : baseStyle.Color, bold > 0 || baseStyle.Bold, sizes.Count > 0 ? sizes.Peek() : baseStyle.Size);

    private bool TryApply(ReadOnlySpan<char> tag)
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
}
