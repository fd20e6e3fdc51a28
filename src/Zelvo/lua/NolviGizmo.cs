using Engine;
using Engine.Content;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// Forwards the editor's two gizmo passes to the functions "OnDrawGizmos" and "OnDrawGizmosSelected" of
/// the module "zelvo.gizmo". This player has no editor, so nothing calls the passes in a build. The
/// functions are cached until the module reloads; before the module boots nothing happens.
/// </summary>
[ContentType]
public sealed class NolviGizmo : Behaviour
{
    private const string ModuleName = "zelvo.gizmo";

    private LuaFunction? mDrawGizmos;
    private LuaFunction? mDrawGizmosSelected;
    private LuaModule? watched;

    /// <summary>The editor's gizmo pass for the object.</summary>
    public void OnDrawGizmos() => Forward(ref mDrawGizmos, "OnDrawGizmos");

    /// <summary>The editor's gizmo pass for the selected object.</summary>
    public void OnDrawGizmosSelected() => Forward(ref mDrawGizmosSelected, "OnDrawGizmosSelected");

    protected override void OnDestroy()
    {
        Unwatch();
        DropCache();
    }

    private void Forward(ref LuaFunction? cached, string name)
    {
        if (cached is null)
        {
            if (LuaModule.Instance is not { Env: not null } module) return;
            Watch(module);
            if (module.Require(ModuleName) is not LuaTable gizmos) return;
            using (gizmos) cached = gizmos.GetFunction(name);
            if (cached is null) return;
        }
        cached.Call();
    }

    private void Watch(LuaModule module)
    {
        if (ReferenceEquals(watched, module)) return;
        Unwatch();
        watched = module;
        module.Reloading += DropCache;
    }

    private void Unwatch()
    {
        if (watched is not null) watched.Reloading -= DropCache;
        watched = null;
    }

    private void DropCache()
    {
        mDrawGizmos?.Dispose();
        mDrawGizmosSelected?.Dispose();
        mDrawGizmos = null;
        mDrawGizmosSelected = null;
    }
}
