/*
 * Walks JSON bytes by recursive descent, with a method for each grammar element, to turn a failed
 * read into a message and an offset. Document starts the walk, Value picks a method by the next
 * byte, and Object and Array come back to Value for what they hold. The methods share one cursor:
 * on success they return null and leave it just past their element, while a fault passes up
 * through the callers unchanged and ends the walk. No values are built on the way.
 */
using System.Text;

namespace Engine.Scripting;

/// <summary>
/// Finds the first fault of a JSON text that failed to read: the text scripts know for it and the 0-based
/// byte offset where it was found, reading the grammar the way the scripts' JSON library does.
/// </summary>
internal ref struct JsonSyntax
{
    private const string Unspecific = "Unspecific syntax error.";
    private readonly ReadOnlySpan<byte> text;
    private readonly int maxDepth;
    /// <summary>
    /// Offset of the next unread byte. It only moves forward, and most faults report it as it
    /// stands; escapes and oversized numbers report their own start instead.
    /// </summary>
    private int at;

    private JsonSyntax(ReadOnlySpan<byte> text, int maxDepth)
    {
        this.text = text;
        this.maxDepth = maxDepth;
    }

    /// <summary>The fault's text and offset; the unspecific text at the end when the grammar finds none.</summary>
    public static (string Text, int Offset) Fault(ReadOnlySpan<byte> text, int maxDepth)
    {
        var reader = new JsonSyntax(text, maxDepth);
        return reader.Document() ?? (Unspecific, text.Length);
    }

    private (string, int)? Document()
    {
        SkipSpace();
        // Text of nothing but whitespace counts as empty too, with the fault after it: two spaces
        // give offset 2.
        if (AtEnd) return ("The document is empty.", at);
        if (Value(0) is { } fault) return fault;
        SkipSpace();
        return AtEnd ? null : ("The document root must not be followed by other values.", at);
    }

    private readonly bool AtEnd => at >= text.Length;

    /// <summary>
    /// Gives -1 at the end, which matches no byte, so callers can compare without a bounds check
    /// and a cut-off text falls into their fault branches.
    /// </summary>
    private readonly int Peek => at < text.Length ? text[at] : -1;

    private void SkipSpace()
    {
        while (Peek is ' ' or '\t' or '\n' or '\r') at++;
    }

    /// <summary>
    /// The depth is the number of containers already open, so the check also bounds the recursion.
    /// With maxDepth 1, "[[" fails at offset 1, on the second bracket. Bytes that start nothing
    /// else go to Number, which reports them as an invalid value.
    /// </summary>
    private (string, int)? Value(int depth) => Peek switch
    {
        'n' => Literal("null"u8),
        't' => Literal("true"u8),
        'f' => Literal("false"u8),
        '"' => String(),
        '{' => depth >= maxDepth ? (Unspecific, at) : Object(depth + 1),
        '[' => depth >= maxDepth ? (Unspecific, at) : Array(depth + 1),
        _ => Number(),
    };

    /// <summary>
    /// Value has matched the first letter, so comparing starts at the second. The fault lies on the
    /// first byte that differs: "nul}" gives offset 3.
    /// </summary>
    private (string, int)? Literal(ReadOnlySpan<byte> word)
    {
        at++;
        for (var i = 1; i < word.Length; i++, at++)
            if (Peek != word[i]) return ("Invalid value.", at);
        return null;
    }

    private (string, int)? Object(int depth)
    {
        at++;
        SkipSpace();
        if (Peek == '}')
        {
            at++;
            return null;
        }
        while (true)
        {
            // Reached after a comma as well as after the opening brace, so a trailing comma is a
            // fault: {"a":1,} fails at offset 7, on the closing brace.
            if (Peek != '"') return ("Missing a name for object member.", at);
            if (String() is { } badName) return badName;
            SkipSpace();
            if (Peek != ':') return ("Missing a colon after a name of object member.", at);
            at++;
            SkipSpace();
            if (Value(depth) is { } badValue) return badValue;
            SkipSpace();
            switch (Peek)
            {
                case ',':
                    at++;
                    SkipSpace();
                    continue;
                case '}':
                    at++;
                    return null;
                default: return ("Missing a comma or '}' after an object member.", at);
            }
        }
    }

    private (string, int)? Array(int depth)
    {
        at++;
        SkipSpace();
        if (Peek == ']')
        {
            at++;
            return null;
        }
        while (true)
        {
            // An empty array has returned above, so a value is required here; "[1,]" fails at
            // offset 3 as an invalid value.
            if (Value(depth) is { } bad) return bad;
            SkipSpace();
            switch (Peek)
            {
                case ',':
                    at++;
                    SkipSpace();
                    continue;
                case ']':
                    at++;
                    return null;
                default: return ("Missing a comma or ']' after an array element.", at);
            }
        }
    }

    /// <summary>
    /// Reads member names and string values alike, entered on the opening quote.
    /// </summary>
    private (string, int)? String()
    {
        at++;
        while (true)
        {
            var c = Peek;
            switch (c)
            {
                // A zero byte is treated like the end of the text. This case must stand before the
                // one for control characters, which would otherwise take both.
                case -1 or 0: return ("Missing a closing quotation mark in string.", at);
                case '"':
                    at++;
                    return null;
                case '\\':
                    if (Escape() is { } badEscape) return badEscape;
                    continue;
                case < 0x20: return ("Invalid encoding in string.", at);
                case < 0x80:
                    at++;
                    continue;
            }
            // Only bytes from 0x80 up get here. The decoder refuses truncated, overlong and
            // surrogate sequences, and on success gives the length by which to step over the whole
            // character.
            if (Rune.DecodeFromUtf8(text[at..], out _, out var length) != System.Buffers.OperationStatus.Done) return ("Invalid encoding in string.", at);
            at += length;
        }
    }

    private (string, int)? Escape()
    {
        // Faults in an escape point at its backslash, however far the cursor has gone.
        var start = at;
        at++;
        switch (Peek)
        {
            case '"' or '\\' or '/' or 'b' or 'f' or 'n' or 'r' or 't':
                at++;
                return null;
            case 'u':
                at++;
                if (Hex4() is not { } unit) return ("Incorrect hex digit after \\u escape in string.", start);
                if (unit is >= 0xDC00 and <= 0xDFFF) return ("The surrogate pair in string is invalid.", start);
                if (unit is < 0xD800 or > 0xDBFF) return null;
                if (Peek != '\\') return ("The surrogate pair in string is invalid.", start);
                at++;
                if (Peek != 'u') return ("The surrogate pair in string is invalid.", start);
                at++;
                if (Hex4() is not { } low) return ("Incorrect hex digit after \\u escape in string.", start);
                return low is >= 0xDC00 and <= 0xDFFF ? null : ("The surrogate pair in string is invalid.", start);
            default: return ("Invalid escape character in string.", start);
        }
    }

    /// <summary>
    /// Reads exactly four digits, most significant first: 00e9 gives 14 * 16 + 9 = 233. Null means
    /// a digit was missing or wrong.
    /// </summary>
    private int? Hex4()
    {
        var value = 0;
        for (var i = 0; i < 4; i++, at++)
        {
            var digit = HexDigit(Peek);
            if (digit < 0) return null;
            value = value * 16 + digit;
        }
        return value;
    }

    private static int HexDigit(int c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private (string, int)? Number()
    {
        var start = at;
        if (Peek == '-') at++;
        // A leading zero ends the integer part. In "01" the 1 is left for the caller, so at the
        // root it is reported as a following value at offset 1.
        if (Peek == '0') at++;
        else if (Peek is >= '1' and <= '9') Digits();
        else return ("Invalid value.", at);
        if (Peek == '.')
        {
            at++;
            if (Peek is not (>= '0' and <= '9')) return ("Miss fraction part in number.", at);
            Digits();
        }
        if (Peek is 'e' or 'E')
        {
            at++;
            if (Peek is '+' or '-') at++;
            if (Peek is not (>= '0' and <= '9')) return ("Miss exponent in number.", at);
            Digits();
        }
        // The grammar has been checked by now, so the parse only tests the range: 1e999 becomes
        // infinity and is reported at the number's first byte.
        return double.IsFinite(double.Parse(text[start..at], provider: System.Globalization.CultureInfo.InvariantCulture))
            ? null
            : ("Number too big to be stored in double.", start);
    }

    private void Digits()
    {
        while (Peek is >= '0' and <= '9') at++;
    }
}
