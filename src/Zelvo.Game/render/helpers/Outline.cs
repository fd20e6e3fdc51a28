using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Scripting;

namespace Nolvi;

/// <summary>
/// Draws a coloured outline around its object's meshes with two extra materials, a mask and a fill, appended to
/// every renderer. The fill extrudes along smoothed normals that are written once per mesh, process-wide, into
/// texture-coordinate channel 3. Setting a property marks the materials for an update on the next frame. A source
/// material not set by its start takes the game's own (<see cref="GameShaders.OutlineMaskMaterial"/>, <see cref="GameShaders.OutlineFillMaterial"/>).
/// </summary>
[ScriptFacing]
[WorldState]
[ContentType]
public sealed class Outline : Behaviour
{
    public const string MaskName = "OutlineMask (Instance)";
    public const string FillName = "OutlineFill (Instance)";
    public const int SmoothNormalChannel = 3;

    private const string ColorProperty = "_OutlineColor";
    private const string DepthTestProperty = "_ZTest";
    private const string WidthProperty = "_OutlineWidth";
    private const float ZeroSumLength = 0.00001f;

    // Meshes whose channel 3 holds smoothed normals; they stay prepared for the life of the process.
    private static readonly HashSet<Mesh> registeredMeshes = [];

    [ContentField]
    private Mode outlineMode;
    [ContentField]
    private Color outlineColor = Color.White;
    [ContentField]
    private float outlineWidth = 2f;
    [ContentField]
    private bool precomputeOutline;
    [ContentField]
    private List<Mesh> bakeKeys = [];
    [ContentField]
    private List<ListVector3> bakeValues = [];

    private Renderer[] renderers = [];
    private Material? runtimeMaskMaterial;
    private Material? runtimeFillMaterial;
    private bool needsUpdate;

    public Material? outlineMaskMaterial;
    public Material? outlineFillMaterial;

    /// <summary>Which parts the outline and the silhouette show.</summary>
    [ScriptFacing]
    public enum Mode
    {
        OutlineAll = 0,
        OutlineVisible = 1,
        OutlineHidden = 2,
        OutlineAndSilhouette = 3,
        SilhouetteOnly = 4,
    }

    public Mode OutlineMode
    {
        get => outlineMode;
        set
        {
            outlineMode = value;
            needsUpdate = true;
        }
    }

    public Color OutlineColor
    {
        get => outlineColor;
        set
        {
            outlineColor = value;
            needsUpdate = true;
        }
    }

    public float OutlineWidth
    {
        get => outlineWidth;
        set
        {
            outlineWidth = value;
            needsUpdate = true;
        }
    }

    /// <summary>Whether smoothed normals are prepared ahead (<see cref="Bake"/>) rather than when the component is created.</summary>
    public bool PrecomputeOutline
    {
        get => precomputeOutline;
        set => precomputeOutline = value;
    }

    /// <summary>Writes the colour to the fill copy and the mode's depth tests and width to both copies.</summary>
    public void UpdateMaterialProperties()
    {
        if (runtimeMaskMaterial is null || runtimeFillMaterial is null) return;
        runtimeFillMaterial.SetColor(ColorProperty, outlineColor);
        var (mask, fill, width) = outlineMode switch
        {
            Mode.OutlineAll => (DepthCompare.Always, DepthCompare.Always, outlineWidth),
            Mode.OutlineVisible => (DepthCompare.Always, DepthCompare.LessEqual, outlineWidth),
            Mode.OutlineHidden => (DepthCompare.Always, DepthCompare.Greater, outlineWidth),
            Mode.OutlineAndSilhouette => (DepthCompare.LessEqual, DepthCompare.Always, outlineWidth),
            // SilhouetteOnly: the fill shows only where the object is hidden, and has no width.
            _ => (DepthCompare.LessEqual, DepthCompare.Greater, 0f),
        };
        runtimeMaskMaterial.SetFloat(DepthTestProperty, (float)mask);
        runtimeFillMaterial.SetFloat(DepthTestProperty, (float)fill);
        runtimeFillMaterial.SetFloat(WidthProperty, width);
    }

    /// <summary>Prepares every mesh under the object not prepared yet: its smoothed normals (baked or computed) go into channel 3.</summary>
    public void LoadSmoothNormals()
    {
        foreach (var filter in GetComponentsInChildren<MeshFilter>())
        {
            var mesh = filter.SharedMesh;
            if (mesh is null || !registeredMeshes.Add(mesh)) continue;
            var index = bakeKeys.IndexOf(mesh);
            var smoothed = index >= 0 && index < bakeValues.Count ? bakeValues[index].data : SmoothNormals(mesh);
            mesh.SetTexCoords(SmoothNormalChannel, smoothed);
            if (filter.GetComponent<Renderer>() is { } renderer) CombineSubmeshes(mesh, renderer.SharedMaterials);
        }
        foreach (var skinned in GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            var mesh = skinned.SharedMesh;
            if (mesh is null || !registeredMeshes.Add(mesh)) continue;
            mesh.SetTexCoords(SmoothNormalChannel, new Vector2[mesh.VertexCount]);
            CombineSubmeshes(mesh, skinned.SharedMaterials);
        }
    }

    /// <summary>Keeps the smoothed normals of every distinct mesh under the object, for <see cref="LoadSmoothNormals"/> to take.</summary>
    public void Bake()
    {
        var seen = new HashSet<Mesh>();
        foreach (var filter in GetComponentsInChildren<MeshFilter>())
        {
            if (filter.SharedMesh is not { } mesh || !seen.Add(mesh)) continue;
            bakeKeys.Add(mesh);
            bakeValues.Add(new ListVector3 { data = SmoothNormals(mesh) });
        }
    }

    /// <summary>The mesh's normals with every group of vertices at exactly the same position given the normalised sum of the group's normals.</summary>
    public static List<Vector3> SmoothNormals(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var result = normals.Length == vertices.Length ? normals.ToList() : new List<Vector3>(new Vector3[vertices.Length]);
        var groups = new Dictionary<Vector3, List<int>>();
        for (var i = 0; i < vertices.Length; i++)
        {
            if (!groups.TryGetValue(vertices[i], out var group)) groups[vertices[i]] = group = [];
            group.Add(i);
        }
        foreach (var group in groups.Values.Where(g => g.Count > 1))
        {
            var sum = group.Aggregate(Vector3.Zero, (total, i) => total + result[i]);
            var smooth = sum.Length() <= ZeroSumLength ? Vector3.Zero : Vector3.Normalize(sum);
            foreach (var i in group) result[i] = smooth;
        }
        return result;
    }

    /// <summary>Adds a sub-mesh of all triangles when the mesh has several sub-meshes and no more than there are materials.</summary>
    public static void CombineSubmeshes(Mesh mesh, Material[] materials)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(materials);
        if (mesh.SubMeshCount == 1 || mesh.SubMeshCount > materials.Length) return;
        mesh.SetTriangles(mesh.Triangles, mesh.SubMeshCount);
    }

    protected override void Awake()
    {
        LoadSmoothNormals();
        needsUpdate = true;
    }

    protected override void Start()
    {
        renderers = GetComponentsInChildren<Renderer>();
        outlineMaskMaterial ??= GameShaders.OutlineMaskMaterial();
        outlineFillMaterial ??= GameShaders.OutlineFillMaterial();
        runtimeMaskMaterial = new Material(outlineMaskMaterial) { Name = MaskName };
        runtimeFillMaterial = new Material(outlineFillMaterial) { Name = FillName };
        Append();
    }

    protected override void OnEnable()
    {
        if (runtimeMaskMaterial is not null && runtimeFillMaterial is not null) Append();
    }

    protected override void Update()
    {
        if (!needsUpdate) return;
        needsUpdate = false;
        UpdateMaterialProperties();
    }

    protected override void OnDisable()
    {
        foreach (var renderer in renderers)
        {
            var materials = renderer.SharedMaterials.ToList();
            if (runtimeMaskMaterial is not null) materials.Remove(runtimeMaskMaterial);
            if (runtimeFillMaterial is not null) materials.Remove(runtimeFillMaterial);
            renderer.SharedMaterials = [.. materials];
        }
    }

    protected override void OnDestroy()
    {
        DestroyImmediate(runtimeMaskMaterial);
        DestroyImmediate(runtimeFillMaterial);
    }

    internal static void Reset() => registeredMeshes.Clear();

    private void Append()
    {
        foreach (var renderer in renderers)
            renderer.SharedMaterials = [.. renderer.SharedMaterials, runtimeMaskMaterial!, runtimeFillMaterial!];
    }

    /// <summary>Smoothed normals of one mesh, as prepared ahead.</summary>
    [Serializable]
    public sealed class ListVector3
    {
        public List<Vector3> data = [];
    }
}
