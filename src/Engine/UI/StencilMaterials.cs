/*
 * Hands out material copies that carry stencil and colour-mask settings, one copy per distinct
 * combination of base material and settings. Acquire finds or makes the copy and counts one use;
 * Release finds it by the material itself and takes one use back. Each Acquire therefore needs
 * exactly one Release of the returned copy. The depth overload compares the lowest bits without
 * writing them: depth 3 gives reference and read mask 7 and write mask 0.
 */
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Members are passed to the material as their integer values, so reordering them changes what is
/// set there.
/// </summary>
public enum StencilOp { Keep, Zero, Replace, IncrementSaturate, DecrementSaturate, Invert, IncrementWrap, DecrementWrap }

/// <summary>
/// Also passed on as integers, so the order of the members matters here too.
/// </summary>
public enum CompareFunction { Disabled, Never, Less, Equal, LessEqual, Greater, NotEqual, GreaterEqual, Always }

[Flags]
public enum ColorWriteMask { None = 0, Alpha = 1, Blue = 2, Green = 4, Red = 8, All = 15 }

/// <summary>
/// Shared, reference-counted copies of materials with stencil settings: the same base and settings give the
/// same copy until every user released it.
/// </summary>
[WorldState]
public static class StencilMaterials
{
    public const string ReferenceProperty = "_Stencil";
    public const string OperationProperty = "_StencilOp";
    public const string CompareProperty = "_StencilComp";
    public const string ReadMaskProperty = "_StencilReadMask";
    public const string WriteMaskProperty = "_StencilWriteMask";
    public const string ColorMaskProperty = "_ColorMask";

    /// <summary>
    /// Record equality compares all seven values, so a difference in any one of them leads to a
    /// separate copy.
    /// </summary>
    private sealed record Key(Material Base, int StencilRef, StencilOp Op, CompareFunction Compare, ColorWriteMask ColorWriteMask, int ReadMask, int WriteMask);

    private sealed class Entry(Material material)
    {
        public Material Material { get; } = material;
        public int Count { get; set; }
    }

    private static readonly Dictionary<Key, Entry> Entries = [];

    /// <summary>The mask-reading variant used by masked graphics.</summary>
    internal static Material Acquire(Material baseMaterial, int depth) =>
        Acquire(baseMaterial, (1 << depth) - 1, StencilOp.Keep, CompareFunction.Equal, ColorWriteMask.All, (1 << depth) - 1, 0);

    public static Material Acquire(Material baseMaterial, int stencilRef, StencilOp op, CompareFunction compare, ColorWriteMask colorWriteMask, int readMask, int writeMask)
    {
        var key = new Key(baseMaterial, stencilRef, op, compare, colorWriteMask, readMask, writeMask);
        if (!Entries.TryGetValue(key, out var entry))
        {
            var material = new Material(baseMaterial) { Name = $"Stencil Id:{stencilRef}, Op:{op}, Comp:{compare}, WriteMask:{writeMask}, ReadMask:{readMask}, ColorMask:{colorWriteMask} ({baseMaterial.Name})" };
            material.SetInt(ReferenceProperty, stencilRef);
            material.SetInt(OperationProperty, (int)op);
            material.SetInt(CompareProperty, (int)compare);
            material.SetInt(ReadMaskProperty, readMask);
            material.SetInt(WriteMaskProperty, writeMask);
            material.SetInt(ColorMaskProperty, (int)colorWriteMask);
            entry = new Entry(material);
            Entries[key] = entry;
        }
        // A new entry starts at 0, so this line counts the first use as well as later ones.
        entry.Count++;
        return entry.Material;
    }

    /// <summary>Gives one use back; the copy is destroyed when no use is left. Unknown materials are ignored.</summary>
    public static void Release(Material material)
    {
        foreach (var (key, entry) in Entries)
        {
            // The table is keyed by settings while the caller holds only the copy, hence the
            // search through the entries.
            if (entry.Material != material) continue;
            if (--entry.Count <= 0)
            {
                // Taken out of the table before it is destroyed, so a later Acquire makes a new
                // copy. The return below ends the loop straight after the removal.
                Entries.Remove(key);
                EngineObject.DestroyImmediate(material);
            }
            return;
        }
    }

    /// <summary>
    /// Forgets the entries without destroying their materials; releasing one of those copies
    /// afterwards does nothing.
    /// </summary>
    internal static void Reset() => Entries.Clear();

    internal static int UseCount(Material material) => Entries.Values.FirstOrDefault(e => e.Material == material)?.Count ?? 0;
}
