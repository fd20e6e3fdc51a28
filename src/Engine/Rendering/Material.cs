using Engine.Content;
using Engine.Scripting;

namespace Engine.Rendering;

/// <summary>
/// A shader with values. Every live material is listed in <see cref="All"/> until destroyed. The render queue
/// orders drawing (lower first); "_ZTest" gives the depth test. Content describes materials in "NAME.material.json".
/// </summary>
[ScriptFacing]
[ContentType]
public sealed class Material : EngineObject
{
    public const string MainTextureProperty = "_MainTex";
    public const string ColorProperty = "_Color";
    public const string DepthTestProperty = "_ZTest";

    [ProcessWide("materials are assets: tracked by weak reference for as long as anything holds them")]
    private static readonly List<WeakReference<Material>> Registry = [];
    [ProcessWide("the size at which the weak registry drops its collected entries; follows the registry")]
    private static int pruneAt = MinimumPrune;
    private const int MinimumPrune = 256;
    private readonly SortedSet<string> keywords = new(StringComparer.Ordinal);
    private int? renderQueue;

    /// <summary>A material of the shader; without one it draws as <see cref="ShaderRegistry.Unlit"/>.</summary>
    public Material(Shader? shader)
    {
        Shader = shader ?? ShaderRegistry.Unlit;
        Register(this);
    }

    /// <summary>A copy with the same shader, name, render queue and values.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        renderQueue = source.renderQueue;
        Properties.CopyFrom(source.Properties);
        keywords.UnionWith(source.keywords);
        Register(this);
    }

    public Shader Shader { get; set; }
    public int PassCount => Shader.Passes.Count;

    /// <summary>The material's named values.</summary>
    [ScriptHidden]
    public MaterialProperties Properties { get; } = new();

    /// <summary>The keywords enabled on this material, in name order.</summary>
    public string[] ShaderKeywords => keywords.ToArray();

    public void EnableKeyword(string keyword) => keywords.Add(keyword ?? throw new ArgumentNullException(nameof(keyword)));

    public void DisableKeyword(string keyword) => keywords.Remove(keyword ?? throw new ArgumentNullException(nameof(keyword)));

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>The draw order key; the shader's queue until set.</summary>
    public int RenderQueue
    {
        get => renderQueue ?? Shader.RenderQueue;
        set => renderQueue = value;
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public DepthCompare DepthTest => HasProperty(DepthTestProperty) ? (DepthCompare)Math.Clamp(GetInt(DepthTestProperty), 0, 8) : DepthCompare.LessEqual;

    public void SetFloat(string name, float value) => Properties.SetFloat(name, value);
    public void SetInt(string name, int value) => Properties.SetInt(name, value);
    public void SetColor(string name, Color value) => Properties.SetColor(name, value);
    public void SetVector(string name, System.Numerics.Vector4 value) => Properties.SetVector(name, value);
    public void SetTexture(string name, Texture? value) => Properties.SetTexture(name, value);
    public void SetFloat(int nameId, float value) => SetFloat(ShaderProps.Name(nameId), value);
    public void SetColor(int nameId, Color value) => SetColor(ShaderProps.Name(nameId), value);
    public void SetVector(int nameId, System.Numerics.Vector4 value) => SetVector(ShaderProps.Name(nameId), value);
    public float GetFloat(string name) => Properties.GetFloat(name);
    public int GetInt(string name) => Properties.GetInt(name);
    public Color GetColor(string name) => Properties.GetColor(name);
    public System.Numerics.Vector4 GetVector(string name) => Properties.GetVector(name);
    public Texture? GetTexture(string name) => Properties.GetTexture(name);
    public bool HasProperty(string name) => Properties.HasProperty(name);

    /// <summary>The texture of that name when it is a 2D texture; null for none or another kind.</summary>
    public Texture2D? GetTexture2D(string name) => GetTexture(name) as Texture2D;

    /// <summary>Every material that is alive and not destroyed.</summary>
    [ScriptHidden]
    public static IReadOnlyList<Material> All
    {
        get
        {
            lock (Registry)
            {
                Registry.RemoveAll(w => !w.TryGetTarget(out var m) || m.IsDestroyed);
                return Registry.Select(w => w.TryGetTarget(out var m) ? m : null).OfType<Material>().ToList();
            }
        }
    }

    /// <summary>Adds a material; once the list has doubled since its last prune, entries of collected materials are dropped.</summary>
    private static void Register(Material material)
    {
        lock (Registry)
        {
            if (Registry.Count >= pruneAt)
            {
                Registry.RemoveAll(w => !w.TryGetTarget(out var m) || m.IsDestroyed);
                pruneAt = Math.Max(MinimumPrune, Registry.Count * 2);
            }
            Registry.Add(new WeakReference<Material>(material));
        }
    }
}
