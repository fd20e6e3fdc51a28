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

    private readonly Dictionary<EngineObject, int> _ids = [];
    private readonly Utf8JsonWriter _json;
    private readonly FieldValueWriter _values;

    private DescriptionWriter(Utf8JsonWriter json)
    {
        _json = json;
        _values = new FieldValueWriter(json, _ids);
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
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Number(GameObject gameObject)
    {
        _ids[gameObject] = _ids.Count + 1;
        foreach (Component component in LiveComponents(gameObject))
            _ids[component] = _ids.Count + 1;
        foreach (Transform child in Children(gameObject))
            Number(child.GameObject);
    }

    private void WriteDocument(DescriptionKind kind, IReadOnlyList<GameObject> roots)
    {
        _json.WriteStartObject();
        _json.WriteNumber(F.Format, F.Version);
        _json.WriteString(F.Kind, F.KindName(kind));
        _json.WriteStartArray(F.Objects);
        for (int i = 0; i < roots.Count; i++)
            WriteObject(roots[i], $"$.{F.Objects}[{i}]");
        _json.WriteEndArray();
        _json.WriteEndObject();
    }

    private void WriteObject(GameObject gameObject, string place)
    {
        _json.WriteStartObject();
        _json.WriteNumber(F.Id, _ids[gameObject]);
        _json.WriteString(F.Name, gameObject.Name);
        if (gameObject.Tag != GameObject.DefaultTag)
            _json.WriteString(F.Tag, gameObject.Tag);
        if (gameObject.Layer != 0)
            _json.WriteNumber(F.Layer, gameObject.Layer);
        if (!gameObject.ActiveSelf)
            _json.WriteBoolean(F.Active, false);
        WriteTransform(gameObject.Transform, place + "." + F.Transform);

        Component[] components = LiveComponents(gameObject).Where(c => c is not Transform).ToArray();
        if (components.Length > 0)
        {
            _json.WriteStartArray(F.Components);
            for (int i = 0; i < components.Length; i++)
                WriteComponent(components[i], $"{place}.{F.Components}[{i}]");
            _json.WriteEndArray();
        }

        Transform[] children = Children(gameObject).ToArray();
        if (children.Length > 0)
        {
            _json.WriteStartArray(F.Children);
            for (int i = 0; i < children.Length; i++)
                WriteObject(children[i].GameObject, $"{place}.{F.Children}[{i}]");
            _json.WriteEndArray();
        }
        _json.WriteEndObject();
    }

    private void WriteTransform(Transform transform, string place)
    {
        _json.WriteStartObject(F.Transform);
        _json.WriteNumber(F.Id, _ids[transform]);
        if (transform.GetType() != typeof(Transform))
            _json.WriteString(F.Type, NameOf(transform.GetType(), place));
        _json.WritePropertyName(F.Position);
        _values.WriteNumbers(transform.LocalPosition.X, transform.LocalPosition.Y, transform.LocalPosition.Z);
        _json.WritePropertyName(F.Rotation);
        _values.WriteNumbers(transform.LocalRotation.X, transform.LocalRotation.Y, transform.LocalRotation.Z, transform.LocalRotation.W);
        _json.WritePropertyName(F.Scale);
        _values.WriteNumbers(transform.LocalScale.X, transform.LocalScale.Y, transform.LocalScale.Z);
        if (DescribedFields.Of(transform.GetType()).Count > 0)
        {
            _json.WritePropertyName(F.Fields);
            _values.WriteFields(transform, place + "." + F.Fields);
        }
        _json.WriteEndObject();
    }

    private void WriteComponent(Component component, string place)
    {
        _json.WriteStartObject();
        _json.WriteNumber(F.Id, _ids[component]);
        _json.WriteString(F.Type, NameOf(component.GetType(), place));
        if (component is Behaviour { Enabled: false })
            _json.WriteBoolean(F.Enabled, false);
        _json.WritePropertyName(F.Fields);
        _values.WriteFields(component, place + "." + F.Fields);
        _json.WriteEndObject();
    }

    private static string NameOf(Type type, string place) => TypeRegistry.NameOf(type)
        ?? throw new InvalidOperationException($"{place}: {type.FullName} is not a registered type, so a description cannot name it.");

    private static IEnumerable<Component> LiveComponents(GameObject gameObject) =>
        gameObject.Components.Where(component => !component.IsDestroyed);

    private static IEnumerable<Transform> Children(GameObject gameObject) =>
        Enumerable.Range(0, gameObject.Transform.ChildCount).Select(gameObject.Transform.GetChild).Where(child => !child.IsDestroyed);
}
