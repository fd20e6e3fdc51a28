/*
 * Walks schema rules and a document value side by side and returns the first failure, or null.
 * Check is the hub: it follows references, tests the type, hands the value to the method for its
 * kind, then tests enum and the combining keywords; Object and Array come back to it for each
 * child. The path field holds the names and indexes leading to the current value, and Fail turns
 * it into a pointer. Entries are removed after a child passes but stay after a failure, so an
 * instance serves one walk, and trial checks use a new one.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Engine.Scripting;

/// <summary>
/// One walk of a document against a draft-4 schema. It stops at the first failure, met in document order:
/// a value's type, then what it holds, then its own keywords, then allOf, anyOf, oneOf and not.
/// </summary>
internal sealed class JsonSchemaValidation(JsonSchemaCheck schema)
{
    // References followed without stepping into the document: a chain this long only leads back to itself.
    private const int MaxReferenceChain = 32;
    private readonly List<string> path = [];

    public JsonSchemaFailure? Validate(JsonElement rules, JsonElement value) => Check(rules, value, 0);

    private JsonSchemaFailure? Check(JsonElement rules, JsonElement value, int chain)
    {
        // Rules that are not an object accept any value. This includes the undefined element that
        // TryGetProperty leaves for a missing keyword, so callers can pass on "items" or
        // "additionalProperties" without testing them.
        if (rules.ValueKind != JsonValueKind.Object) return null;
        // Recursion follows the nesting of schema and document; this throws a catchable exception
        // while some stack is left, where a real overflow would end the process.
        RuntimeHelpers.EnsureSufficientExecutionStack();
        // A reference replaces the rules it stands in, so keywords beside it are not read. The
        // chain counts references followed for the same value, and children start again at 0. The
        // schema {"$ref":"#"} thus accepts its value after 32 steps.
        if (rules.TryGetProperty("$ref", out var reference) && reference.ValueKind == JsonValueKind.String)
            return chain >= MaxReferenceChain ? null : Check(schema.Resolve(reference.GetString()!), value, chain + 1);
        if (rules.TryGetProperty("type", out var type) && !TypeMatches(type, value)) return Fail("type");
        var failure = value.ValueKind switch
        {
            JsonValueKind.Object => Object(rules, value),
            JsonValueKind.Array => Array(rules, value),
            JsonValueKind.String => String(rules, value.GetString()!),
            JsonValueKind.Number => Number(rules, value),
            _ => null,
        };
        if (failure is not null) return failure;
        if (rules.TryGetProperty("enum", out var choices) && choices.ValueKind == JsonValueKind.Array && !choices.EnumerateArray().Any(c => Same(c, value)))
            return Fail("enum");
        return Combined(rules, value);
    }

    private JsonSchemaFailure? Combined(JsonElement rules, JsonElement value)
    {
        // A failure here names the combining keyword at the current value; the reason found inside
        // the trial is dropped. An empty allOf passes, while an empty anyOf or oneOf fails every
        // value.
        if (rules.TryGetProperty("allOf", out var all) && all.ValueKind == JsonValueKind.Array && all.EnumerateArray().Any(s => !Passes(s, value)))
            return Fail("allOf");
        if (rules.TryGetProperty("anyOf", out var any) && any.ValueKind == JsonValueKind.Array && !any.EnumerateArray().Any(s => Passes(s, value)))
            return Fail("anyOf");
        // Counts the matches in full, because a second match is as much a failure as none.
        if (rules.TryGetProperty("oneOf", out var one) && one.ValueKind == JsonValueKind.Array && one.EnumerateArray().Count(s => Passes(s, value)) != 1)
            return Fail("oneOf");
        if (rules.TryGetProperty("not", out var not) && not.ValueKind == JsonValueKind.Object && Passes(not, value))
            return Fail("not");
        return null;
    }

    /// <summary>
    /// A failed Check leaves its entries on the path, so a trial on this instance would spoil the
    /// pointer of a later failure.
    /// </summary>
    private bool Passes(JsonElement rules, JsonElement value) => new JsonSchemaValidation(schema).Check(rules, value, 0) is null;

    private JsonSchemaFailure? Object(JsonElement rules, JsonElement value)
    {
        // The results of these lookups are ignored: a missing keyword leaves an undefined element,
        // which the kind tests below pass over.
        rules.TryGetProperty("properties", out var properties);
        rules.TryGetProperty("patternProperties", out var patternProperties);
        rules.TryGetProperty("additionalProperties", out var additional);
        var count = 0;
        foreach (var member in value.EnumerateObject())
        {
            count++;
            var matched = false;
            path.Add(member.Name);
            if (properties.ValueKind == JsonValueKind.Object && properties.TryGetProperty(member.Name, out var rule))
            {
                matched = true;
                if (Check(rule, member.Value, 0) is { } failure) return failure;
            }
            if (patternProperties.ValueKind == JsonValueKind.Object)
            {
                foreach (var pattern in patternProperties.EnumerateObject())
                {
                    // The match is not anchored, so the pattern "a" applies to the member "cat". A
                    // member must satisfy its "properties" rule and every pattern that matches its
                    // name.
                    if (!schema.Pattern(pattern.Name).IsMatch(member.Name)) continue;
                    matched = true;
                    if (Check(pattern.Value, member.Value, 0) is { } failure) return failure;
                }
            }
            // The name is removed before the additionalProperties test, so a forbidden member is
            // reported at the object that holds it. It is added again when a schema checks the
            // member's value, so that failure points at the member.
            path.RemoveAt(path.Count - 1);
            if (matched) continue;
            if (additional.ValueKind == JsonValueKind.False) return Fail("additionalProperties");
            path.Add(member.Name);
            if (Check(additional, member.Value, 0) is { } other) return other;
            path.RemoveAt(path.Count - 1);
        }
        if (rules.TryGetProperty("required", out var required) && required.ValueKind == JsonValueKind.Array
            && required.EnumerateArray().Any(name => name.ValueKind == JsonValueKind.String && !value.TryGetProperty(name.GetString()!, out _)))
            return Fail("required");
        // The count takes in repeated names, so {"a":1,"a":2} counts as 2.
        if (Limit(rules, "minProperties") is { } least && count < least) return Fail("minProperties");
        if (Limit(rules, "maxProperties") is { } most && count > most) return Fail("maxProperties");
        if (rules.TryGetProperty("dependencies", out var dependencies) && dependencies.ValueKind == JsonValueKind.Object)
        {
            foreach (var dependency in dependencies.EnumerateObject())
            {
                // A dependency matters only when its member is present. An array lists other names
                // that must be there too; anything else is a schema applied to the whole object,
                // not to the member.
                if (!value.TryGetProperty(dependency.Name, out _)) continue;
                var holds = dependency.Value.ValueKind == JsonValueKind.Array
                    ? dependency.Value.EnumerateArray().All(name => name.ValueKind != JsonValueKind.String || value.TryGetProperty(name.GetString()!, out _))
                    : Passes(dependency.Value, value);
                if (!holds) return Fail("dependencies");
            }
        }
        return null;
    }

    private JsonSchemaFailure? Array(JsonElement rules, JsonElement value)
    {
        rules.TryGetProperty("items", out var items);
        rules.TryGetProperty("additionalItems", out var additional);
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            var rule = items;
            // An array of items gives one schema per position. With two entries, the item at index
            // 2 falls to additionalItems: false fails it at the array itself, a schema checks it,
            // and a missing keyword accepts it. Any other "items" value is the rule for each item.
            if (items.ValueKind == JsonValueKind.Array)
            {
                if (index < items.GetArrayLength()) rule = items[index];
                else if (additional.ValueKind == JsonValueKind.False) return Fail("additionalItems");
                else rule = additional;
            }
            path.Add(index.ToString(CultureInfo.InvariantCulture));
            if (Check(rule, item, 0) is { } failure) return failure;
            path.RemoveAt(path.Count - 1);
            index++;
        }
        if (Limit(rules, "minItems") is { } least && index < least) return Fail("minItems");
        if (Limit(rules, "maxItems") is { } most && index > most) return Fail("maxItems");
        if (rules.TryGetProperty("uniqueItems", out var unique) && unique.ValueKind == JsonValueKind.True)
        {
            // Compares each pair once, up to n(n-1)/2 deep comparisons: 4 distinct items take 6.
            var all = value.EnumerateArray().ToList();
            for (var i = 0; i < all.Count; i++)
                for (var j = i + 1; j < all.Count; j++)
                    if (Same(all[i], all[j])) return Fail("uniqueItems");
        }
        return null;
    }

    private JsonSchemaFailure? String(JsonElement rules, string value)
    {
        // Counts code points, not UTF-16 units, so a character stored as a surrogate pair has
        // length 1.
        var length = value.EnumerateRunes().Count();
        if (Limit(rules, "maxLength") is { } most && length > most) return Fail("maxLength");
        if (Limit(rules, "minLength") is { } least && length < least) return Fail("minLength");
        if (rules.TryGetProperty("pattern", out var pattern) && pattern.ValueKind == JsonValueKind.String && !schema.Pattern(pattern.GetString()!).IsMatch(value))
            return Fail("pattern");
        return null;
    }

    private JsonSchemaFailure? Number(JsonElement rules, JsonElement value)
    {
        var number = value.GetDouble();
        if (rules.TryGetProperty("minimum", out var minimum) && minimum.ValueKind == JsonValueKind.Number)
        {
            // In draft 4 this keyword is a boolean that sharpens "minimum", not a limit of its
            // own: with a minimum of 5, the value 5 passes unless it is true. The maximum works
            // the same way.
            var exclusive = rules.TryGetProperty("exclusiveMinimum", out var e) && e.ValueKind == JsonValueKind.True;
            if (exclusive ? number <= minimum.GetDouble() : number < minimum.GetDouble()) return Fail("minimum");
        }
        if (rules.TryGetProperty("maximum", out var maximum) && maximum.ValueKind == JsonValueKind.Number)
        {
            var exclusive = rules.TryGetProperty("exclusiveMaximum", out var e) && e.ValueKind == JsonValueKind.True;
            if (exclusive ? number >= maximum.GetDouble() : number > maximum.GetDouble()) return Fail("maximum");
        }
        // A divisor that is zero or negative is ignored.
        if (rules.TryGetProperty("multipleOf", out var multiple) && multiple.ValueKind == JsonValueKind.Number && multiple.GetDouble() > 0
            && !IsMultiple(value, multiple))
            return Fail("multipleOf");
        return null;
    }

    private static bool IsMultiple(JsonElement value, JsonElement divisor)
    {
        // Decimal arithmetic finds 0.3 to be a multiple of 0.1, where doubles give
        // 2.9999999999999996. Numbers that don't fit a decimal use the double quotient and must be
        // within 1e-9 of a whole number.
        if (value.TryGetDecimal(out var exact) && divisor.TryGetDecimal(out var by)) return exact % by == 0;
        var quotient = value.GetDouble() / divisor.GetDouble();
        return double.IsFinite(quotient) && Math.Abs(quotient - Math.Round(quotient)) < 1e-9;
    }

    /// <summary>
    /// Gives null for a limit that is missing, not a number or not a 64-bit integer, such as 2.5;
    /// callers then skip the test.
    /// </summary>
    private static long? Limit(JsonElement rules, string keyword) =>
        rules.TryGetProperty(keyword, out var limit) && limit.ValueKind == JsonValueKind.Number && limit.TryGetInt64(out var n) ? n : null;

    /// <summary>
    /// In a list, one matching name is enough. A "type" that is neither a string nor an array
    /// restricts nothing.
    /// </summary>
    private static bool TypeMatches(JsonElement type, JsonElement value) => type.ValueKind switch
    {
        JsonValueKind.String => IsType(type.GetString()!, value),
        JsonValueKind.Array => type.EnumerateArray().Any(t => t.ValueKind == JsonValueKind.String && IsType(t.GetString()!, value)),
        _ => true,
    };

    /// <summary>
    /// "integer" goes by how the number is spelled: 1.0 and 1e2 are refused although their values
    /// are whole. An unknown name matches no value.
    /// </summary>
    private static bool IsType(string name, JsonElement value) => name switch
    {
        "null" => value.ValueKind == JsonValueKind.Null,
        "boolean" => value.ValueKind is JsonValueKind.True or JsonValueKind.False,
        "object" => value.ValueKind == JsonValueKind.Object,
        "array" => value.ValueKind == JsonValueKind.Array,
        "string" => value.ValueKind == JsonValueKind.String,
        "number" => value.ValueKind == JsonValueKind.Number,
        "integer" => value.ValueKind == JsonValueKind.Number && value.GetRawText().AsSpan().IndexOfAny('.', 'e', 'E') < 0,
        _ => false,
    };

    /// <summary>JSON equality: numbers by value, objects whatever their member order.</summary>
    private static bool Same(JsonElement a, JsonElement b)
    {
        if (a.ValueKind != b.ValueKind) return false;
        switch (a.ValueKind)
        {
            case JsonValueKind.Number:
                // Compares values, not spelling, so 1, 1.0 and 1e0 are equal; doubles serve when
                // either number does not fit a decimal.
                return a.TryGetDecimal(out var x) && b.TryGetDecimal(out var y) ? x == y : a.GetDouble() == b.GetDouble();
            case JsonValueKind.String: return a.GetString() == b.GetString();
            case JsonValueKind.Array:
                if (a.GetArrayLength() != b.GetArrayLength()) return false;
                return a.EnumerateArray().Zip(b.EnumerateArray()).All(pair => Same(pair.First, pair.Second));
            case JsonValueKind.Object:
                var members = a.EnumerateObject().ToList();
                // With distinct names, equal counts make the one-way lookup enough: if b has every
                // member of a, it has no others.
                if (members.Count != b.EnumerateObject().Count()) return false;
                return members.All(m => b.TryGetProperty(m.Name, out var other) && Same(m.Value, other));
            // Only true, false and null remain, and equal kinds already mean equal values.
            default: return true;
        }
    }

    private JsonSchemaFailure Fail(string keyword)
    {
        var pointer = new StringBuilder("#");
        foreach (var token in path)
        {
            pointer.Append('/');
            // "~" is escaped before "/", or the tilde of a new "~1" would be escaped again. The
            // other bytes outside the plain set are then percent-encoded from UTF-8: the member
            // "a/b c" becomes "a~1b%20c". An empty path leaves just "#".
            foreach (var b in Encoding.UTF8.GetBytes(token.Replace("~", "~0", StringComparison.Ordinal).Replace("/", "~1", StringComparison.Ordinal)))
            {
                if (char.IsAsciiLetterOrDigit((char)b) || b is (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~') pointer.Append((char)b);
                else pointer.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
            }
        }
        return new JsonSchemaFailure(keyword, pointer.ToString());
    }
}
