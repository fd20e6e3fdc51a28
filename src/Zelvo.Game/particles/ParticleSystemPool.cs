using System.Globalization;
using Engine;

/// <summary>
/// Carriers of bare particle systems shared by the effects: the carrier returned last is lent first. Free
/// carriers live inactive under the pool's root, which survives scene loads; a carrier destroyed with
/// anything else is dropped rather than lent.
/// </summary>
[WorldState]
public static class ParticleSystemPool
{
    public const string TempName = "ParticleSystemPoolItem";
    public const string RootName = "ParticleSystemPool";

    private static Transform? m_Root;
    private static readonly List<ParticleSystemPoolItem> m_Pool = [];
    private static readonly List<ParticleSystemPoolItem> m_InUsing = [];

    /// <summary>The pool's root, made anew (inactive, kept across scene loads) when missing or destroyed.</summary>
    public static Transform Root
    {
        get
        {
            if (!EngineObject.IsAlive(m_Root))
            {
                var root = new GameObject(RootName);
                root.SetActive(false);
                EngineObject.DontDestroyOnLoad(root);
                m_Root = root.Transform;
            }
            return m_Root!;
        }
    }

    /// <summary>Takes <paramref name="root"/> as the root (the default root when none) and fills the pool with inactive carriers under it.</summary>
    public static void Initialize(Transform? root, int defaltCount)
    {
        m_Root = EngineObject.IsAlive(root) ? root : null;
        var parent = Root;
        parent.GameObject.SetActive(false);
        for (var i = 0; i < defaltCount; i++)
        {
            var item = Create();
            item.Transform.SetParent(parent, false);
            m_Pool.Add(item);
        }
    }

    public static ParticleSystemPoolItem Get()
    {
        var lent = TakeLastAlive() ?? Create();
        lent.OnGet();
        m_InUsing.Add(lent);
        return lent;
    }

    /// <summary>Takes a carrier back; one that is already free, or destroyed, is refused.</summary>
    public static void Put(ParticleSystemPoolItem item, bool moveToRoot)
    {
        m_InUsing.Remove(item);
        if (!EngineObject.IsAlive(item) || m_Pool.Contains(item)) return;
        item.OnPut();
        if (moveToRoot) item.Transform.SetParent(Root, false);
        m_Pool.Add(item);
    }

    /// <summary>How many carriers are lent and how many are free, destroyed ones left out.</summary>
    public static string Dump()
    {
        m_InUsing.RemoveAll(item => !EngineObject.IsAlive(item));
        m_Pool.RemoveAll(item => !EngineObject.IsAlive(item));
        return string.Create(CultureInfo.InvariantCulture, $"lent: {m_InUsing.Count} free: {m_Pool.Count}\n");
    }

    internal static void Reset()
    {
        m_Root = null;
        m_Pool.Clear();
        m_InUsing.Clear();
    }

    /// <summary>The free carrier returned last, dropping any destroyed ones on the way.</summary>
    private static ParticleSystemPoolItem? TakeLastAlive()
    {
        while (m_Pool.Count > 0)
        {
            var item = m_Pool[^1];
            m_Pool.RemoveAt(m_Pool.Count - 1);
            if (EngineObject.IsAlive(item)) return item;
        }
        return null;
    }

    private static ParticleSystemPoolItem Create()
    {
        var item = new GameObject(TempName).AddComponent<ParticleSystemPoolItem>();
        item.OnCreate();
        return item;
    }
}
