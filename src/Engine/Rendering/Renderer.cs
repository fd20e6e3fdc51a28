namespace Engine.Rendering;

/// <summary>
/// Draws something with a list of materials. <see cref="Material"/> gives this renderer its own copy of the first
/// shared material on first use. Property-block values are drawn over the materials' values.
/// </summary>
public abstract class Renderer : Behaviour
{
    [ContentField]
    private Material[] sharedMaterials = [];
    private readonly HashSet<Material> owned = [];
    private readonly MaterialPropertyBlock block = new();

    [field: ContentField]
    public int SortingOrder { get; set; }

    public Material[] SharedMaterials
    {
        get => (Material[])sharedMaterials.Clone();
        set => sharedMaterials = (Material[])value.Clone();
    }

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set => sharedMaterials = value is null ? [] : [value, .. sharedMaterials.Skip(1)];
    }

    /// <summary>This renderer's own first material, copied from the shared one the first time it is asked for.</summary>
    public Material? Material
    {
        get
        {
            if (sharedMaterials.Length == 0) return null;
            if (!owned.Contains(sharedMaterials[0]))
            {
                var copy = new Material(sharedMaterials[0]) { Name = sharedMaterials[0].Name + " (Instance)" };
                owned.Add(copy);
                sharedMaterials[0] = copy;
            }
            return sharedMaterials[0];
        }
        set => SharedMaterial = value;
    }

    /// <summary>Own copies of every shared material.</summary>
    public Material[] Materials
    {
        get
        {
            for (var i = 0; i < sharedMaterials.Length; i++)
            {
                if (owned.Contains(sharedMaterials[i])) continue;
                var copy = new Material(sharedMaterials[i]) { Name = sharedMaterials[i].Name + " (Instance)" };
                owned.Add(copy);
                sharedMaterials[i] = copy;
            }
            return SharedMaterials;
        }
        set => SharedMaterials = value;
    }

    internal MaterialPropertyBlock PropertyBlock => block;

    /// <summary>Fills <paramref name="destination"/> with this renderer's current property-block values.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        destination.Clear();
        destination.CopyFrom(block);
    }

    public void SetPropertyBlock(MaterialPropertyBlock? source)
    {
        block.Clear();
        if (source is not null) block.CopyFrom(source);
    }

    /// <summary>The mesh this renderer draws, or null.</summary>
    public abstract Mesh? DrawnMesh { get; }

    protected override void OnDestroy()
    {
        foreach (var material in owned) DestroyImmediate(material);
        owned.Clear();
    }
}
