/*
 * Assembles JSON descriptions through chained calls and nested callbacks. DescriptionBuilder keeps
 * one ObjectDescriptionBuilder per root object and turns them into nodes only in ToJson, so a root
 * builder changed later still affects the next output. Children are turned into nodes as soon as
 * their callback returns, so later changes to a child builder are lost.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Engine.Fixtures;

/// <summary>Builds scene and template descriptions for tests, object by object.</summary>
public sealed class DescriptionBuilder
{
    private readonly string kind;
    private readonly List<ObjectDescriptionBuilder> roots = [];

    private DescriptionBuilder(string kind) => this.kind = kind;

    public static DescriptionBuilder Template() => new("template");

    public static DescriptionBuilder Scene() => new("scene");

    /// <summary>{"$ref": id}: a reference to an object or component of the same file.</summary>
    public static JsonObject Ref(int id) => new() { ["$ref"] = id };

    /// <summary>{"$asset": path}: a reference to a resource.</summary>
    public static JsonObject Asset(string path) => new() { ["$asset"] = path };

    public DescriptionBuilder Object(string name, Action<ObjectDescriptionBuilder>? build = null)
    {
        // The root joins the list after its callback, so a callback that throws leaves the
        // description unchanged.
        var root = new ObjectDescriptionBuilder(name);
        build?.Invoke(root);
        roots.Add(root);
        return this;
    }

    /// <summary>
    /// Can be called repeatedly, because each root hands out a fresh copy of its nodes.
    /// </summary>
    public string ToJson() => new JsonObject
    {
        ["format"] = 1,
        ["kind"] = kind,
        ["objects"] = new JsonArray(roots.Select(root => (JsonNode)root.ToNode()).ToArray()),
    }.ToJsonString();

    public byte[] ToBytes() => Encoding.UTF8.GetBytes(ToJson());
}

public sealed class ObjectDescriptionBuilder
{
    private readonly JsonObject node;
    private readonly JsonArray components = [];
    private readonly JsonArray children = [];

    internal ObjectDescriptionBuilder(string name) => node = new JsonObject { ["name"] = name };

    public ObjectDescriptionBuilder Id(int id) => Set("id", id);

    public ObjectDescriptionBuilder Tag(string tag) => Set("tag", tag);

    public ObjectDescriptionBuilder Layer(int layer) => Set("layer", layer);

    public ObjectDescriptionBuilder Inactive() => Set("active", false);

    /// <summary>The transform entry as raw members, for example <c>new JsonObject { ["position"] = new JsonArray(1, 2, 3) }</c>.</summary>
    public ObjectDescriptionBuilder Transform(JsonObject transform) => Set("transform", transform);

    /// <summary>A component by type name; <paramref name="fields"/> maps field names to JSON values.</summary>
    public ObjectDescriptionBuilder Component(string type, JsonObject? fields = null, int? id = null, bool enabled = true)
    {
        var component = new JsonObject();
        // Members left at their defaults are omitted instead of written as null or true.
        if (id is not null)
            component["id"] = id;
        component["type"] = type;
        if (!enabled)
            component["enabled"] = false;
        // The object is attached, not copied. A JSON node can have only one parent, so passing the
        // same fields object to a second component throws.
        if (fields is not null)
            component["fields"] = fields;
        components.Add(component);
        return this;
    }

    public ObjectDescriptionBuilder Child(string name, Action<ObjectDescriptionBuilder>? build = null)
    {
        var child = new ObjectDescriptionBuilder(name);
        build?.Invoke(child);
        children.Add(child.ToNode());
        return this;
    }

    internal JsonObject ToNode()
    {
        // Cloning leaves this builder's own nodes without a new parent; attaching the arrays
        // directly would make a second call throw.
        var node = (JsonObject)this.node.DeepClone();
        if (components.Count > 0)
            node["components"] = components.DeepClone();
        if (children.Count > 0)
            node["children"] = children.DeepClone();
        return node;
    }

    /// <summary>
    /// Setting a member again replaces its earlier value, so the last call wins.
    /// </summary>
    private ObjectDescriptionBuilder Set(string member, JsonNode value)
    {
        node[member] = value;
        return this;
    }
}
