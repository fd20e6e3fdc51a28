/*
 * Follow ties the mirror to a loader and adds one to the group's count; Update then polls the
 * loader, and once it is gone takes that one back and destroys the object.
 */
using Engine;

namespace Zelvo;

/// <summary>Shows one traced loader's count and URI each frame; removes itself once the loader is disposed or collected.</summary>
internal sealed class AssetLoaderMirror : Behaviour
{
    /// <summary>
    /// Held weakly, so the mirror does not keep an abandoned loader alive and can notice its
    /// collection.
    /// </summary>
    private WeakReference<AssetLoaderBase>? loader;
    private AssetLoaderTraceGroup? mGroup;

    public int RefCount { get; private set; }

    public string Uri { get; private set; } = string.Empty;

    public void Follow(AssetLoaderBase loader, AssetLoaderTraceGroup group)
    {
        this.loader = new WeakReference<AssetLoaderBase>(loader);
        mGroup = group;
        group.Add();
        Copy(loader);
    }

    protected override void Update()
    {
        if (this.loader is not null && this.loader.TryGetTarget(out var loader) && !loader.IsDisposed)
        {
            Copy(loader);
            return;
        }
        this.loader = null;
        // A group already destroyed has no name left to update.
        if (EngineObject.IsAlive(mGroup)) mGroup!.Remove();
        EngineObject.Destroy(GameObject);
    }

    private void Copy(AssetLoaderBase loader)
    {
        RefCount = loader.RefCount;
        Uri = loader.Uri;
        GameObject.Name = loader.Uri;
    }
}
