using System.Globalization;
using System.Reflection;
using Engine;

namespace Zelvo;

/// <summary>
/// The registry of singleton components: one instance per component type marked with
/// <see cref="SingletonAttribute"/>, kept under the surviving root object "Singleton". The root carries
/// this component, so destroying the root empties the registry. Main thread only.
/// </summary>
[WorldState(StateLifetime.Generation)]
public sealed class Singleton : Behaviour
{
    private const string mRootName = "Singleton";

    private static readonly Dictionary<Type, Component> mComponentCache = [];
    private static GameObject? mRoot;

    /// <summary>The root object, made anew when there is none or it was destroyed.</summary>
    public static GameObject Root
    {
        get
        {
            if (!IsAlive(mRoot))
            {
                var root = new GameObject(mRootName);
                DontDestroyOnLoad(root);
                root.AddComponent<Singleton>();
                mRoot = root;
            }
            return mRoot!;
        }
    }

    /// <summary>True when the registry holds an entry for <typeparamref name="T"/>, live or not.</summary>
    public static bool Exists<T>() where T : Component => mComponentCache.ContainsKey(typeof(T));

    /// <summary>The live instance of <typeparamref name="T"/>, obtained and placed on first request.</summary>
    public static T Get<T>() where T : Component
    {
        if (mComponentCache.TryGetValue(typeof(T), out var cached))
        {
            if (IsAlive(cached)) return (T)cached;
            mComponentCache.Remove(typeof(T));
        }
        var attribute = typeof(T).GetCustomAttribute<SingletonAttribute>()
            ?? throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Can't find SingletonAttribute in {0}.", typeof(T)));
        var component = attribute switch
        {
            { PrefabPath: { Length: > 0 } path } => FromTemplate<T>(path),
            { CreateByManual: true } => FindObjectOfType<T>()
                ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Can't find {0} in gameobject hierarchy.", typeof(T))),
            _ => new GameObject(typeof(T).Name).AddComponent<T>(),
        };
        if (attribute.DontDestroyOnLoad) component.Transform.SetParent(PlaceUnderRoot(attribute.Hierarchy));
        mComponentCache[typeof(T)] = component;
        return component;
    }

    /// <summary>Forgets every instance and the root without touching the scene.</summary>
    internal static void Reset()
    {
        mComponentCache.Clear();
        mRoot = null;
    }

    protected override void OnDestroy() => Reset();

    private static T FromTemplate<T>(string path) where T : Component
    {
        var template = Resources.LoadTemplate(path)
            ?? throw new InvalidOperationException("Can't find prefab in '" + path + "'");
        var copy = Instantiate(template);
        copy.Name = typeof(T).Name;
        var component = copy.GetComponent<T>();
        if (IsAlive(component)) return component!;
        DestroyImmediate(copy);
        throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Can't find {0} in prefab '{1}'", typeof(T), path));
    }

    /// <summary>The object at the "/"-separated path under the root, made where missing; the root for an empty path.</summary>
    private static Transform PlaceUnderRoot(string? hierarchy)
    {
        var current = Root.Transform;
        foreach (var part in (hierarchy ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var child = current.Find(part);
            if (child is null)
            {
                child = new GameObject(part).Transform;
                child.SetParent(current);
            }
            current = child;
        }
        return current;
    }
}
