using System.Text.Json;
using Engine;
using Engine.Scripting;
using Engine.UI;
using Engine.Content;

/// <summary>
/// A fixed label's text by key, from one table shared by all labels that scripts fill with JSON objects of
/// string values. A label takes its text once, when it is created; a key the table lacks shows itself.
/// </summary>
[ScriptFacing]
[ContentType]
[WorldState]
public sealed class UITextLang : Behaviour
{
    private static Dictionary<string, string> dicLang = [];

    [ContentField]
    public string? key;

    /// <summary>Makes the texts of <paramref name="v"/> the whole table; the JSON null empties it.</summary>
    public static void Load(string v) => dicLang = Parse(v);

    /// <summary>Adds the texts of <paramref name="v"/>, replacing those of keys already there.</summary>
    public static void Add(string v)
    {
        foreach (var (k, text) in Parse(v)) dicLang[k] = text;
    }

    /// <summary>Empties the table: a new engine world starts without texts.</summary>
    public static void Reset() => dicLang = [];

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(key) || GetComponent<Label>() is not { } label) return;
        label.Text = dicLang.TryGetValue(key, out var text) ? text : key;
    }

    /// <summary>Reads a JSON object of string values (or null, an empty table); anything else is a <see cref="JsonException"/>.</summary>
    private static Dictionary<string, string> Parse(string v)
    {
        ArgumentNullException.ThrowIfNull(v);
        using var document = JsonDocument.Parse(v);
        var root = document.RootElement;
        var table = new Dictionary<string, string>();
        if (root.ValueKind == JsonValueKind.Null) return table;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"A text table is a JSON object of strings, not {root.ValueKind}.");
        foreach (var property in root.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.String) throw new JsonException($"The text of '{property.Name}' is {property.Value.ValueKind}, not a string.");
            table[property.Name] = property.Value.GetString()!;
        }
        return table;
    }
}
