/*
 * Turns game object trees into indented JSON text in two passes that share one table of ids. Write
 * first numbers the live objects and components under all roots, then walks the same trees again
 * to write them, handing field values to a FieldValueWriter that looks up reference targets in the
 * same table. Numbering has to finish before the first value is written, because a field may refer
 * to an object that comes later in the text. An instance serves a single Write call.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using F = Engine.Content.DescriptionFormat;

namespace Engine.Content;

/// <summary>
/// Writes object trees as a description that <see cref="DescriptionReader"/> reads back to the same
/// trees. Every object, transform and component gets an id, numbered depth-first.
/// </summary>
internal sealed class DescriptionWriter
{
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Handed to the value writer while still empty and filled later by Number, so both must keep
    /// using this one instance.
    /// </summary>
    private readonly Dictionary<EngineObject, int> ids = [];
    private readonly Utf8JsonWriter json;
    private readonly FieldValueWriter values;

    private DescriptionWriter(Utf8JsonWriter json)
    {
        this.json = json;
        values = new FieldValueWriter(json, ids);
    }

    public static string Write(DescriptionKind kind, IReadOnlyList<GameObject> roots)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, Options))
        {
            var writer = new DescriptionWriter(json);
            foreach (GameObject root in roots)
                writer.Number(root);
            writer.WriteDocument(kind, roots);
        }
        // Read only after the inner using has ended, because disposing the JSON writer flushes
        // what it still holds into the buffer.
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Ids start at 1, since the count is read before the new entry goes in. A root with a
    /// transform and one other component uses up 1, 2 and 3, and its first child gets 4.
    /// </summary>
    private void Number(GameObject gameObject)
    {
        ids[gameObject] = ids.Count + 1;
        foreach (Component component in LiveComponents(gameObject))
            ids[component] = ids.Count + 1;
        foreach (Transform child in Children(gameObject))
            Number(child.GameObject);
    }

    private void WriteDocument(DescriptionKind kind, IReadOnlyList<GameObject> roots)
    {
        json.WriteStartObject();
        json.WriteNumber(F.Format, F.Version);
        json.WriteString(F.Kind, F.KindName(kind));
        json.WriteStartArray(F.Objects);
        for (int i = 0; i < roots.Count; i++)
            WriteObject(roots[i], $"$.{F.Objects}[{i}]");
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>
    /// The place is this object's path within the JSON and serves only error messages. Tag, layer
    /// and active state are written only when they differ from their defaults.
    /// </summary>
    private void WriteObject(GameObject gameObject, string place)
    {
        json.WriteStartObject();
        json.WriteNumber(F.Id, ids[gameObject]);
        json.WriteString(F.Name, gameObject.Name);
        if (gameObject.Tag != GameObject.DefaultTag)
            json.WriteString(F.Tag, gameObject.Tag);
        if (gameObject.Layer != 0)
            json.WriteNumber(F.Layer, gameObject.Layer);
        if (!gameObject.ActiveSelf)
            json.WriteBoolean(F.Active, false);
        WriteTransform(gameObject.Transform, place + "." + F.Transform);

        // The transform has an id like the other components but was already written above, so it
        // is left out here.
        Component[] components = LiveComponents(gameObject).Where(c => c is not Transform).ToArray();
        if (components.Length > 0)
        {
            json.WriteStartArray(F.Components);
            for (int i = 0; i < components.Length; i++)
                WriteComponent(components[i], $"{place}.{F.Components}[{i}]");
            json.WriteEndArray();
        }

        // Destroyed children are dropped first, so the index in the place is the position in the
        // written array, which can be lower than the sibling index.
        Transform[] children = Children(gameObject).ToArray();
        if (children.Length > 0)
        {
            json.WriteStartArray(F.Children);
            for (int i = 0; i < children.Length; i++)
                WriteObject(children[i].GameObject, $"{place}.{F.Children}[{i}]");
            json.WriteEndArray();
        }
        json.WriteEndObject();
    }

    private void WriteTransform(Transform transform, string place)
    {
        json.WriteStartObject(F.Transform);
        json.WriteNumber(F.Id, ids[transform]);
        if (transform.GetType() != typeof(Transform))
            json.WriteString(F.Type, NameOf(transform.GetType(), place));
        json.WritePropertyName(F.Position);
        values.WriteNumbers(transform.LocalPosition.X, transform.LocalPosition.Y, transform.LocalPosition.Z);
        json.WritePropertyName(F.Rotation);
        values.WriteNumbers(transform.LocalRotation.X, transform.LocalRotation.Y, transform.LocalRotation.Z, transform.LocalRotation.W);
        json.WritePropertyName(F.Scale);
        values.WriteNumbers(transform.LocalScale.X, transform.LocalScale.Y, transform.LocalScale.Z);
        // WriteComponent writes its fields object even when that is empty; here it is left out for
        // a transform type without described fields.
        if (DescribedFields.Of(transform.GetType()).Count > 0)
        {
            json.WritePropertyName(F.Fields);
            values.WriteFields(transform, place + "." + F.Fields);
        }
        json.WriteEndObject();
    }

    private void WriteComponent(Component component, string place)
    {
        json.WriteStartObject();
        json.WriteNumber(F.Id, ids[component]);
        json.WriteString(F.Type, NameOf(component.GetType(), place));
        if (component is Behaviour { Enabled: false })
            json.WriteBoolean(F.Enabled, false);
        json.WritePropertyName(F.Fields);
        values.WriteFields(component, place + "." + F.Fields);
        json.WriteEndObject();
    }

    /// <summary>
    /// Throwing here abandons the whole Write, so no text comes out that names a type the registry
    /// could not find again.
    /// </summary>
    private static string NameOf(Type type, string place) => TypeRegistry.NameOf(type)
        ?? throw new InvalidOperationException($"{place}: {type.FullName} is not a registered type, so a description cannot name it.");

    private static IEnumerable<Component> LiveComponents(GameObject gameObject) =>
        gameObject.Components.Where(component => !component.IsDestroyed);

    private static IEnumerable<Transform> Children(GameObject gameObject) =>
        Enumerable.Range(0, gameObject.Transform.ChildCount).Select(gameObject.Transform.GetChild).Where(child => !child.IsDestroyed);
}
