using Engine;

namespace Zelvo;

/// <summary>
/// Mirrors each traced loader as a scene object named after its URI, under one group object per loader type
/// below the surviving root "AssetLoaders". A mirror removes itself once its loader is disposed or gone.
/// </summary>
[WorldState(StateLifetime.Generation, ResetMethod = nameof(Unload))]
public sealed class AssetLoaderEditorTracer : IAssetLoaderTracer
{
    private const string RootName = "AssetLoaders";

    private static readonly Dictionary<Type, AssetLoaderTraceGroup> Groups = [];
    private static GameObject? mRoot;

    /// <summary>Forgets the root and the groups; the next traced loader starts a new root.</summary>
    public static void Unload()
    {
        mRoot = null;
        Groups.Clear();
    }

    public void Trace(AssetLoaderBase loader)
    {
        var group = GroupOf(loader.GetType());
        var mirror = new GameObject(loader.Uri);
        mirror.Transform.SetParent(group.Transform, keepWorld: false);
        mirror.AddComponent<AssetLoaderMirror>().Follow(loader, group);
    }

    private static AssetLoaderTraceGroup GroupOf(Type type)
    {
        if (mRoot is null || !EngineObject.IsAlive(mRoot))
        {
            mRoot = new GameObject(RootName);
            EngineObject.DontDestroyOnLoad(mRoot);
            Groups.Clear();
        }
        if (!Groups.TryGetValue(type, out var group) || !EngineObject.IsAlive(group))
        {
            var groupObject = new GameObject(type.Name);
            groupObject.Transform.SetParent(mRoot.Transform, keepWorld: false);
            group = groupObject.AddComponent<AssetLoaderTraceGroup>();
            group.TypeName = type.Name;
            Groups[type] = group;
        }
        return group;
    }
}
