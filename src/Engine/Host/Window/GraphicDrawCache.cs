using Engine.UI;

namespace Engine.Host;

/// <summary>
/// What the window keeps of one graphic between frames: its vertices in screen pixels with what they were made from
/// (transform stamp, mesh version, tint, glyph atlas), and the masks it found on its object and above it.
/// </summary>
internal sealed class GraphicDrawCache
{
    private readonly List<RectTransform> clipMasks = [];
    private long[] clipStamps = [];
    private Rect? clip;
    private long structureVersion = -1;

    public ScreenVertex[] Vertices = [];
    public int VertexCount;

    /// <summary>Runs of vertices that sample one texture (labels draw from more than one font).</summary>
    public readonly List<(uint Texture, int Start, int Count)> Runs = [];

    public long Stamp = -1;
    public int MeshVersion = -1;
    public Engine.Rendering.Color Tint;
    public int AtlasVersion = -1;
    public long PreparedStamp = -1;
    public int PreparedMeshVersion = -1;

    /// <summary>The active mask on the graphic's own object, as of the last change of the hierarchy.</summary>
    public Mask? OwnMask { get; private set; }

    public static GraphicDrawCache For(Graphic graphic)
    {
        if (graphic.DrawCache is GraphicDrawCache cache) return cache;
        cache = new GraphicDrawCache();
        graphic.DrawCache = cache;
        return cache;
    }

    /// <summary>True when the vertices were made from the transform, mesh and tint as they are now.</summary>
    public bool IsCurrent(Graphic graphic, int atlasVersion) =>
        Stamp == graphic.Transform.ChangeStamp && !graphic.IsMeshDirty && MeshVersion == graphic.MeshVersion
        && Tint == graphic.TintColor && AtlasVersion == atlasVersion;

    public void Reserve(int vertices)
    {
        if (Vertices.Length < vertices) Vertices = new ScreenVertex[Math.Max(vertices, Vertices.Length * 2)];
        VertexCount = 0;
        Runs.Clear();
    }

    /// <summary>Finds the masks again after the hierarchy changed; masked graphics then work out their stencil depth again.</summary>
    public void FollowHierarchy(Graphic graphic)
    {
        if (structureVersion == HierarchyChanges.Version) return;
        structureVersion = HierarchyChanges.Version;
        OwnMask = graphic.GetComponent<Mask>() is { } own && own.IsActive() ? own : null;
        clipMasks.Clear();
        var stop = graphic.Canvas?.SortingCanvas.Transform;
        for (var t = graphic.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GetComponent<Mask>() is { } mask && mask.IsActive()) clipMasks.Add(mask.RectTransform);
            if (t == stop) break;
        }
        clipStamps = new long[clipMasks.Count];
        Array.Fill(clipStamps, -1);
        if (graphic is MaskableGraphic maskable) maskable.ShouldRecalculateStencil = true;
    }

    /// <summary>The screen rectangle the masks above leave visible, or null when nothing clips; worked out again when a mask moved.</summary>
    public Rect? ClipRect(MaskableGraphic graphic)
    {
        if (!graphic.Maskable || clipMasks.Count == 0) return null;
        var moved = false;
        for (var i = 0; i < clipMasks.Count; i++)
            moved |= clipStamps[i] != clipMasks[i].ChangeStamp;
        if (!moved) return clip;
        clip = null;
        for (var i = 0; i < clipMasks.Count; i++)
        {
            var r = RectTransformUtility.ScreenRect(clipMasks[i]);
            clip = clip is { } c ? c.Intersect(r) : r;
            clipStamps[i] = clipMasks[i].ChangeStamp;
        }
        return clip;
    }
}
