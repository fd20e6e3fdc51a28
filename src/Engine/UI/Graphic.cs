using System.Numerics;
using Engine.Rendering;
using Engine.Scripting;

namespace Engine.UI;

/// <summary>
/// A drawable UI element with a rectangle. Its mesh is rebuilt on demand through <see cref="OnPopulateMesh"/>
/// after any change that marks it dirty. Graphics that are raycast targets catch pointer events inside their
/// rectangle, unless a raycast filter on them or above them says no.
/// </summary>
[ScriptFacing]
public abstract class Graphic : Behaviour
{
    [ProcessWide("a built-in asset shared by every world")]
    private static Texture2D? whiteTexture;
    [ProcessWide("a built-in asset shared by every world")]
    private static Material? defaultMaterial;
    private readonly VertexHelper mesh = new();
    [ContentField]
    private Color color = Color.White;
    [ContentField]
    private Material? material;
    private bool dirty = true;
    private Rect builtFor;

    /// <summary>Moves on each time the mesh is built.</summary>
    internal int MeshVersion { get; private set; }

    /// <summary>Marked for a rebuild since it was last built (a change of its rectangle aside).</summary>
    internal bool IsMeshDirty => dirty;

    /// <summary>What the window back end keeps of this graphic between frames.</summary>
    internal object? DrawCache { get; set; }

    public Color Color { get => color; set { color = value; SetDirty(); } }
    [field: ContentField]
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A colour multiplied in when drawing, which controls set to show their state without touching <see cref="Color"/>.</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>Recorded for graphics that switch the legacy mesh path off; this toolkit has one mesh path, <see cref="OnPopulateMesh"/>.</summary>
    public bool UseLegacyMeshGeneration { get; protected set; }

    public Material Material { get => material ?? DefaultMaterial; set { material = value; SetDirty(); } }
    public static Material DefaultMaterial => defaultMaterial ??= new Material(ShaderRegistry.UI) { Name = "Default UI Material" };

    /// <summary>A 1x1 white texture: what untextured graphics sample.</summary>
    public static Texture2D WhiteTexture => whiteTexture ??= CreateWhite();

    public virtual Texture MainTexture => WhiteTexture;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
    public Canvas? Canvas => Canvas.FindCanvas(Transform);

    /// <summary>The mesh in local space, built again first when the graphic changed or its rectangle did.</summary>
    public VertexHelper Mesh
    {
        get
        {
            if (dirty || RectTransform.Rect != builtFor) Rebuild();
            return mesh;
        }
    }

    public void SetDirty() => dirty = true;

    /// <summary>Builds the mesh again now.</summary>
    public void Rebuild()
    {
        dirty = false;
        MeshVersion++;
        builtFor = RectTransform.Rect;
        mesh.Clear();
        OnPopulateMesh(mesh);
    }

    /// <summary>The material drawing uses, after masks had their say.</summary>
    public virtual Material GetModifiedMaterial(Material baseMaterial) => baseMaterial;

    /// <summary>True when the screen point may hit this graphic: every raycast filter on it and above it agrees.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
            foreach (var filter in t.GameObject.GetComponents<IRaycastFilter>())
                if (filter is not Behaviour { IsActiveAndEnabled: false } && !filter.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
        return true;
    }

    /// <summary>Fills the mesh: by default one quad over the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        AddRectQuad(vh, RectTransform.Rect, new Vector4(0, 0, 1, 1), Color);
    }

    /// <summary>Adds a quad over <paramref name="r"/> sampling (uMin, vMin, uMax, vMax); v grows upwards on the texture.</summary>
    protected static void AddRectQuad(VertexHelper vh, Rect r, Vector4 uv, Color tint)
    {
        vh.AddQuad(
            new UIVertex(new Vector3(r.X, r.Y, 0), tint, new Vector2(uv.X, uv.W)),
            new UIVertex(new Vector3(r.XMax, r.Y, 0), tint, new Vector2(uv.Z, uv.W)),
            new UIVertex(new Vector3(r.XMax, r.YMax, 0), tint, new Vector2(uv.Z, uv.Y)),
            new UIVertex(new Vector3(r.X, r.YMax, 0), tint, new Vector2(uv.X, uv.Y)));
    }

    protected override void OnEnable() => SetDirty();

    internal override void OnCarriedFieldsSet() => SetDirty();

    private static Texture2D CreateWhite()
    {
        var t = new Texture2D(1, 1) { Name = "White" };
        t.SetPixel(0, 0, Color.White);
        t.Apply();
        return t;
    }
}
