/*
 * Builds detached game objects from description JSON in three passes. ReadDocument walks the
 * object tree depth first, creating objects and components at once while noting their ids and
 * queueing their field values. FieldValueReader, which shares the id table, then sets the queued
 * fields, and last OnCarriedFieldsSet is called on the queued components. The queued JSON elements
 * belong to the parsed document, so it stays open until the passes are done. An instance holds the
 * ids and queues of a single read.
 */
using System.Numerics;
using System.Text.Json;
using F = Engine.Content.DescriptionFormat;

namespace Engine.Content;

/// <summary>
/// Reads a scene or template description into detached object trees: first every object and
/// component, then their field values, so references may point anywhere in the file.
/// </summary>
internal sealed class DescriptionReader
{
    /// <summary>
    /// Each level of children costs two levels of JSON, the array and the object: a root object
    /// lies at depth 3, its child at depth 5. The library's default limit of 64 would therefore
    /// stop at about thirty generations.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 512 };

    /// <summary>
    /// The same dictionary instance is handed to the FieldValueReader, so ids registered after
    /// construction are visible there. Game objects, transforms and other components share one set
    /// of numbers.
    /// </summary>
    private readonly Dictionary<int, EngineObject> ids = [];
    private readonly List<(object Target, JsonElement Fields, string Place)> fields = [];
    /// <summary>
    /// Kept in creation order, whether or not the component has a "fields" member, because
    /// FinishFields must reach those without one too.
    /// </summary>
    private readonly List<(Component Component, string Place)> components = [];
    private readonly FieldValueReader values;

    private DescriptionReader(string file)
    {
        values = new FieldValueReader(file, ids);
    }

    /// <summary>The root objects of the description, outside every scene, with no callbacks run yet.</summary>
    public static IReadOnlyList<GameObject> Read(string file, ReadOnlyMemory<byte> json, DescriptionKind kind)
    {
        using JsonDocument document = Parse(file, json);
        var reader = new DescriptionReader(file);
        IReadOnlyList<GameObject> roots = reader.ReadDocument(document.RootElement, kind);
        // Only now is the id table complete, so a field may refer to an object that comes later in
        // the file.
        foreach (var (target, fields, place) in reader.fields)
            reader.values.ReadFields(fields, target, place);
        // A separate loop, so that when a component is told its fields are set, the fields of the
        // other components are set as well.
        foreach (var (component, place) in reader.components)
            reader.FinishFields(component, place);
        return roots;
    }

    private static JsonDocument Parse(string file, ReadOnlyMemory<byte> json)
    {
        int invalid = Utf8Check.FirstInvalidByte(json.Span);
        if (invalid >= 0)
            throw new ContentFormatException(file, $"byte {invalid + 1}", "not valid UTF-8 text.");
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            // JsonException counts lines and bytes from zero, the message from one.
            string place = $"line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}";
            throw new ContentFormatException(file, place, "not valid JSON: " + e.Message, e);
        }
    }

    private GameObject[] ReadDocument(JsonElement root, DescriptionKind kind)
    {
        const string place = "$";
        values.Expect(root, JsonValueKind.Object, place, "a description object");
        // Comes before the members are looked up, so a misspelt name is reported as unknown and
        // not as a missing member.
        CheckMembers(root, place, F.Format, F.Kind, F.Objects);
        if (!Member(root, F.Format, out JsonElement format) || format.ValueKind != JsonValueKind.Number
            || !format.TryGetInt32(out int version) || version != F.Version)
        {
            throw values.Fault(place + "." + F.Format, $"expected the format version {F.Version}.");
        }
        string expectedKind = F.KindName(kind);
        if (!Member(root, F.Kind, out JsonElement kindName) || kindName.ValueKind != JsonValueKind.String || kindName.GetString() != expectedKind)
            throw values.Fault(place + "." + F.Kind, $"expected \"{expectedKind}\".");
        if (!Member(root, F.Objects, out JsonElement objects))
            throw values.Fault(place, $"the member \"{F.Objects}\" is missing.");
        GameObject[] roots = ReadObjects(objects, place + "." + F.Objects, parent: null);
        // ReadTemplate takes element 0 without looking, so an empty array must be refused here as
        // well as a longer one. A scene may have no roots.
        if (kind == DescriptionKind.Template && roots.Length != 1)
            throw values.Fault(place + "." + F.Objects, $"a template has exactly one root object, this one has {roots.Length}.");
        return roots;
    }

    /// <summary>
    /// The returned array matters only for the roots; for children the caller drops it, since
    /// ReadObject has already attached each one to its parent.
    /// </summary>
    private GameObject[] ReadObjects(JsonElement json, string place, Transform? parent)
    {
        values.Expect(json, JsonValueKind.Array, place, "an array of objects");
        var objects = new GameObject[json.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            objects[i] = ReadObject(item, $"{place}[{i}]", parent);
            i++;
        }
        return objects;
    }

    /// <summary>
    /// The name is needed to create the object, so it is read first. Members that are absent leave
    /// the object as CreateDetached made it.
    /// </summary>
    private GameObject ReadObject(JsonElement json, string place, Transform? parent)
    {
        values.Expect(json, JsonValueKind.Object, place, "an object");
        CheckMembers(json, place, F.Id, F.Name, F.Tag, F.Layer, F.Active, F.Transform, F.Components, F.Children);
        if (!Member(json, F.Name, out JsonElement name) || name.ValueKind != JsonValueKind.String)
            throw values.Fault(place + "." + F.Name, "every object needs a name (a string).");

        GameObject gameObject = GameObject.CreateDetached(name.GetString()!);
        Register(json, gameObject, place);
        if (Member(json, F.Tag, out JsonElement tag))
            gameObject.Tag = values.Expect(tag, JsonValueKind.String, place + "." + F.Tag, "a tag (a string)").GetString()!;
        if (Member(json, F.Layer, out JsonElement layer))
        {
            int index = (int)values.Read(layer, typeof(int), place + "." + F.Layer)!;
            // The unsigned cast lets one comparison cover both ends: -1 becomes 4294967295 and is
            // refused like any index from Layers.Count up.
            if ((uint)index >= Layers.Count)
                throw values.Fault(place + "." + F.Layer, $"a layer is a number from 0 to 31, not {index}.");
            gameObject.Layer = index;
        }
        if (Member(json, F.Active, out JsonElement active))
            gameObject.SetActive((bool)values.Read(active, typeof(bool), place + "." + F.Active)!);
        // Parenting comes before ReadTransform because the file's position, rotation and scale are
        // local, relative to this parent.
        if (parent is not null)
            gameObject.Transform.SetParent(parent, keepWorld: false);
        if (Member(json, F.Transform, out JsonElement transform))
            ReadTransform(transform, gameObject, place + "." + F.Transform);
        if (Member(json, F.Components, out JsonElement components))
            ReadComponents(components, gameObject, place + "." + F.Components);
        if (Member(json, F.Children, out JsonElement children))
            ReadObjects(children, place + "." + F.Children, gameObject.Transform);
        return gameObject;
    }

    private void ReadTransform(JsonElement json, GameObject gameObject, string place)
    {
        values.Expect(json, JsonValueKind.Object, place, "a transform object");
        CheckMembers(json, place, F.Id, F.Type, F.Position, F.Rotation, F.EulerAngles, F.Scale, F.Fields);
        // The object already has a transform, so naming the plain Transform type adds nothing;
        // only a derived type is added.
        if (Member(json, F.Type, out JsonElement typeName))
        {
            Type type = ResolveType<Transform>(typeName, place + "." + F.Type);
            if (type != typeof(Transform))
                Create(() => gameObject.AddComponent(type), place);
        }
        // Fetched after AddComponent, so the id and the values go to the transform the object has
        // by then.
        Transform transform = gameObject.Transform;
        Register(json, transform, place);
        // ReadComponents refuses transforms, so this is where they join the last pass, and only
        // when the object has a "transform" member.
        components.Add((transform, place));
        if (Member(json, F.Position, out JsonElement position))
            transform.LocalPosition = (Vector3)values.Read(position, typeof(Vector3), place + "." + F.Position)!;
        bool hasRotation = Member(json, F.Rotation, out JsonElement rotation);
        bool hasEuler = Member(json, F.EulerAngles, out JsonElement euler);
        // Both members set the same local rotation; accepting both would let the Euler angles
        // silently overwrite the quaternion.
        if (hasRotation && hasEuler)
            throw values.Fault(place, $"give \"{F.Rotation}\" or \"{F.EulerAngles}\", not both.");
        if (hasRotation)
            transform.LocalRotation = values.ReadQuaternion(rotation, place + "." + F.Rotation);
        if (hasEuler)
            transform.LocalEulerAngles = (Vector3)values.Read(euler, typeof(Vector3), place + "." + F.EulerAngles)!;
        if (Member(json, F.Scale, out JsonElement scale))
            transform.LocalScale = (Vector3)values.Read(scale, typeof(Vector3), place + "." + F.Scale)!;
        if (Member(json, F.Fields, out JsonElement fields))
            this.fields.Add((transform, fields, place + "." + F.Fields));
    }

    private void ReadComponents(JsonElement json, GameObject gameObject, string place)
    {
        values.Expect(json, JsonValueKind.Array, place, "an array of components");
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            string itemPlace = $"{place}[{i++}]";
            values.Expect(item, JsonValueKind.Object, itemPlace, "a component object");
            CheckMembers(item, itemPlace, F.Id, F.Type, F.Enabled, F.Fields);
            if (!Member(item, F.Type, out JsonElement typeName))
                throw values.Fault(itemPlace, $"the member \"{F.Type}\" is missing.");
            Type type = ResolveType<Component>(typeName, itemPlace + "." + F.Type);
            // Transform types pass the Component lookup above, so they need their own refusal.
            if (typeof(Transform).IsAssignableFrom(type))
                throw values.Fault(itemPlace + "." + F.Type, $"a transform is given by the object's \"{F.Transform}\" member.");
            Component component = Create(() => gameObject.AddComponent(type), itemPlace);
            Register(item, component, itemPlace);
            components.Add((component, itemPlace));
            // Giving this member to a component that is not a Behaviour is a fault even when the
            // value is true.
            if (Member(item, F.Enabled, out JsonElement enabled))
            {
                bool value = (bool)values.Read(enabled, typeof(bool), itemPlace + "." + F.Enabled)!;
                if (component is not Behaviour behaviour)
                    throw values.Fault(itemPlace + "." + F.Enabled, $"{type.Name} is not a behaviour and cannot be disabled.");
                behaviour.Enabled = value;
            }
            if (Member(item, F.Fields, out JsonElement fields))
                this.fields.Add((component, fields, itemPlace + "." + F.Fields));
        }
    }

    /// <summary>
    /// Turns an ArgumentException from the component into a fault at its place; other exceptions
    /// pass through unchanged.
    /// </summary>
    private void FinishFields(Component component, string place)
    {
        try
        {
            component.OnCarriedFieldsSet();
        }
        catch (ArgumentException e)
        {
            throw values.Fault(place, e.Message, e);
        }
    }

    private Type ResolveType<TBase>(JsonElement json, string place)
    {
        string name = values.Expect(json, JsonValueKind.String, place, "a type name").GetString()!;
        return TypeRegistry.Find<TBase>(name)
            ?? throw values.Fault(place, $"\"{name}\" is not a registered {typeof(TBase).Name} type.");
    }

    /// <summary>
    /// Wraps whatever adding the component throws, keeping it as the inner exception. A
    /// ContentFormatException goes through untouched, as it already names a file and place.
    /// </summary>
    private Component Create(Func<Component> create, string place)
    {
        try
        {
            return create();
        }
        catch (Exception e) when (e is not ContentFormatException)
        {
            throw values.Fault(place, "the component cannot be created: " + e.Message, e);
        }
    }

    /// <summary>
    /// The id is optional and may be any int, but an object and its own transform cannot both use
    /// 3, for instance.
    /// </summary>
    private void Register(JsonElement json, EngineObject target, string place)
    {
        if (!Member(json, F.Id, out JsonElement idJson))
            return;
        int id = (int)values.Read(idJson, typeof(int), place + "." + F.Id)!;
        if (!ids.TryAdd(id, target))
            throw values.Fault(place + "." + F.Id, $"the id {id} is used twice in this file.");
    }

    /// <summary>
    /// TryGetProperty returns the last of several equal names, so without the duplicate test
    /// earlier values would be lost unnoticed. The element must already be known to be an object.
    /// </summary>
    private void CheckMembers(JsonElement json, string place, params string[] allowed)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty member in json.EnumerateObject())
        {
            if (Array.IndexOf(allowed, member.Name) < 0)
                throw values.Fault(place + "." + member.Name, $"unknown member (expected one of {string.Join(", ", allowed)}).");
            if (!seen.Add(member.Name))
                throw values.Fault(place + "." + member.Name, "the member is given twice.");
        }
    }

    /// <summary>
    /// Names match by exact case. A member that is present with the value null still counts as
    /// given, so "tag": null is a fault and not a default.
    /// </summary>
    private static bool Member(JsonElement json, string name, out JsonElement value) =>
        json.TryGetProperty(name, out value);
}
