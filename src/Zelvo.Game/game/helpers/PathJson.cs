/*
 * Assembles the JSON in a single StringBuilder: three nested loops in Write place the brackets and
 * commas, and Number formats each value.
 */
using System.Globalization;
using System.Text;

/// <summary>Compact JSON of nested number arrays, each number in its shortest round-trip form with ".0" on whole values: [[[1.0,2.5,0.0]]].</summary>
internal static class PathJson
{
    public static string Write(float[][][] path)
    {
        var text = new StringBuilder();
        text.Append('[');
        for (var i = 0; i < path.Length; i++)
        {
            if (i > 0) text.Append(',');
            var middle = path[i];
            // A null middle array becomes the literal null after its comma, so later entries keep
            // their index; null inner arrays are treated likewise.
            if (middle is null) { text.Append("null"); continue; }
            text.Append('[');
            for (var j = 0; j < middle.Length; j++)
            {
                if (j > 0) text.Append(',');
                var inner = middle[j];
                if (inner is null) { text.Append("null"); continue; }
                text.Append('[');
                for (var k = 0; k < inner.Length; k++)
                {
                    if (k > 0) text.Append(',');
                    Number(text, inner[k]);
                }
                text.Append(']');
            }
            text.Append(']');
        }
        return text.Append(']').ToString();
    }

    private static void Number(StringBuilder text, float value)
    {
        // NaN or an infinity aborts the whole text, and as SavePath calls Write first, it then
        // neither logs nor saves the path.
        if (!float.IsFinite(value)) throw new ArgumentException($"JSON has no number for {value.ToString(CultureInfo.InvariantCulture)}.", nameof(value));
        var written = value.ToString("R", CultureInfo.InvariantCulture);
        text.Append(written);
        // 3 becomes "3.0" and 2.5 stays as it is; "1E+10" is left alone because "1E+10.0" is not
        // valid JSON.
        if (written.AsSpan().IndexOfAny('.', 'E') < 0) text.Append(".0");
    }
}
