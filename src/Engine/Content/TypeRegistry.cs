using System.Collections.Concurrent;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Content;

/// <summary>
/// The allow-list of types that content and scripts may name: scene and template descriptions,
/// asset type names and factories by type token resolve names only through it. A type is known
/// only once it has been registered, under its full name and any extra names given. Registrations
/// last for the life of the process; registering the same type under the same name again is harmless.
/// </summary>
public static class TypeRegistry
{
    private static readonly ConcurrentDictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, string> NameByType = new();

    /// <summary>The engine's own object types and the components that content lays out are always known.</summary>
    static TypeRegistry()
    {
        Type[] engineTypes =
        [
            typeof(EngineObject), typeof(GameObject), typeof(Component), typeof(Behaviour), typeof(Transform), typeof(TextAsset),
            typeof(BoxCollider), typeof(Camera), typeof(MeshFilter), typeof(MeshRenderer), typeof(SkinnedMeshRenderer),
            typeof(LineRenderer), typeof(SortingGroup), typeof(TimelinePlayer), typeof(ParticleSystem),
            typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster), typeof(Image), typeof(RawImage),
            typeof(Label), typeof(Mask), typeof(Selectable), typeof(Button), typeof(Toggle), typeof(ToggleGroup), typeof(Slider),
            typeof(EventTrigger), typeof(EventSystem), typeof(PointerInputModule),
        ];
        foreach (Type type in engineTypes)
            Register(type);
    }

    /// <summary>Registers the type under its full name and the extra names; a name already taken by another type is refused.</summary>
    public static void Register(Type type, params string[] extraNames)
    {
        ArgumentNullException.ThrowIfNull(type);
        string fullName = type.FullName ?? throw new ArgumentException($"{type} has no name content could use.", nameof(type));
        string[] names = [fullName, .. extraNames];
        foreach (string name in names)
        {
            if (ByName.TryGetValue(name, out Type? registered) && registered != type)
                throw new InvalidOperationException($"The type name \"{name}\" already stands for {registered.FullName}.");
        }
        foreach (string name in names)
            ByName.TryAdd(name, type);
        NameByType.TryAdd(type, fullName);
    }

    public static void Register<T>(params string[] extraNames) => Register(typeof(T), extraNames);

    /// <summary>The type registered under the name, or null.</summary>
    public static Type? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>The type registered under the name if it is a <typeparamref name="TBase"/> (or the base itself), or null.</summary>
    public static Type? Find<TBase>(string name) =>
        Find(name) is { } type && typeof(TBase).IsAssignableFrom(type) ? type : null;

    /// <summary>The name content uses for a registered type, or null when it is not registered.</summary>
    public static string? NameOf(Type type) => NameByType.GetValueOrDefault(type);
}
