using System.Numerics;
using Engine.Rendering;

/// <summary>
/// Atlas mode of the outfit merge: packs the entries' main textures into one atlas and gives each entry a copy
/// of its mesh whose first texture coordinates point into its texture's rectangle. Copies, not the sources, carry
/// the remapped coordinates, so a mesh used by several entries gets each entry's own rectangle and the source
/// meshes are never changed, whatever fails.
/// </summary>
internal static class OutfitAtlas
{
    public static CombineInstance[] Remap(OutfitPlan plan, Texture2D atlas, string textureName, int maxSize)
    {
        var textures = new List<Texture2D>();
        var slotOf = new Dictionary<Texture2D, int>(ReferenceEqualityComparer.Instance);
        var blank = new Texture2D(1, 1);
        blank.SetPixel(0, 0, Color.White);
        var textureOfEntry = plan.EntryMaterials.Select(m =>
        {
            var texture = m?.GetTexture2D(textureName) ?? blank;
            if (!slotOf.TryGetValue(texture, out var slot))
            {
                slot = textures.Count;
                slotOf[texture] = slot;
                textures.Add(texture);
            }
            return slot;
        }).ToArray();
        var rects = atlas.PackTextures(textures, 0, maxSize);

        var result = new CombineInstance[plan.Entries.Count];
        for (var i = 0; i < result.Length; i++)
        {
            var entry = plan.Entries[i];
            var rect = rects[textureOfEntry[i]];
            var copy = entry.Mesh.Clone();
            copy.UV0 = entry.Mesh.UV0.Select(uv => new Vector2(uv.X * rect.Width + rect.X, uv.Y * rect.Height + rect.Y)).ToArray();
            result[i] = entry with { Mesh = copy };
        }
        return result;
    }
}
