using System.Text.Json;

namespace Engine.Scripting;

/// <summary>
/// How many entries each array and object of a JSON text holds, in the order they open, so that their
/// tables are made at their size at once. Counting stops at the first fault; the containers after it count 0.
/// </summary>
internal sealed class JsonSizes
{
    private readonly List<int> counts = [];
    private int next;

    public static JsonSizes Count(ReadOnlySpan<byte> text, JsonReaderOptions options)
    {
        var sizes = new JsonSizes();
        var open = new Stack<int>();
        var reader = new Utf8JsonReader(text, options);
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.EndObject or JsonTokenType.EndArray: open.Pop(); continue;
                    case JsonTokenType.PropertyName: continue;
                }
                if (open.Count > 0) sizes.counts[open.Peek()]++;
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    open.Push(sizes.counts.Count);
                    sizes.counts.Add(0);
                }
            }
        }
        catch (JsonException)
        {
            // The decoding itself meets the same fault and reports it.
        }
        return sizes;
    }

    /// <summary>The size of the next container to open.</summary>
    public int Next() => next < counts.Count ? counts[next++] : 0;
}
