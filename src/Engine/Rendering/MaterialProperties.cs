/*
 * Stores values by name in four separate dictionaries, so one name can hold a float and a colour
 * at once and setting one leaves the other alone. Integers have no store of their own and share
 * the float one. Names compare ordinally, so case matters. Reading an absent name gives a default
 * instead of throwing. Material forwards its accessors here and fills a new copy through CopyFrom.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Named float, colour, vector and texture values, as held by materials and property blocks.</summary>
public class MaterialProperties
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    public bool IsEmpty => floats.Count + colors.Count + vectors.Count + textures.Count == 0;

    /// <summary>
    /// These four expose the live dictionaries, so later sets and Clear show through them.
    /// </summary>
    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public IReadOnlyDictionary<string, Texture?> Textures => textures;

    public void SetFloat(string name, float value) => floats[name] = value;
    /// <summary>
    /// A float holds whole numbers exactly only up to 16777216; 16777217 reads back as 16777216.
    /// </summary>
    public void SetInt(string name, int value) => floats[name] = value;
    public void SetColor(string name, Color value) => colors[name] = value;
    public void SetVector(string name, Vector4 value) => vectors[name] = value;
    public void SetTexture(string name, Texture? value) => textures[name] = value;

    public float GetFloat(string name) => floats.GetValueOrDefault(name);
    /// <summary>
    /// The cast drops the fraction, so a value set as 2.9f reads as 2.
    /// </summary>
    public int GetInt(string name) => (int)floats.GetValueOrDefault(name);
    /// <summary>
    /// An absent colour reads as white, while absent floats and vectors read as zero.
    /// </summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.White;
    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);
    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

    /// <summary>
    /// Tests keys, so a texture set to null still counts as present.
    /// </summary>
    public bool HasProperty(string name) =>
        floats.ContainsKey(name) || colors.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    public void Clear()
    {
        floats.Clear();
        colors.Clear();
        vectors.Clear();
        textures.Clear();
    }

    /// <summary>Copies every value of <paramref name="source"/> over this set's values.</summary>
    public void CopyFrom(MaterialProperties source)
    {
        // Names missing from the source keep their values here; call Clear first for an exact
        // copy.
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.colors) colors[k] = v;
        foreach (var (k, v) in source.vectors) vectors[k] = v;
        foreach (var (k, v) in source.textures) textures[k] = v;
    }
}

/// <summary>Per-renderer values drawn over its materials' values without changing the materials.</summary>
public sealed class MaterialPropertyBlock : MaterialProperties;
