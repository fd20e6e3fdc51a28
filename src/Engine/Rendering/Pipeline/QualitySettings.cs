namespace Engine.Rendering;

/// <summary>The engine's quality switches.</summary>
[WorldState]
public static class QualitySettings
{
    /// <summary>Multisampling of the window: 0 or 1 for none, 2, 4 or 8.</summary>
    public static int AntiAliasing
    {
        get;
        set => field = value is 0 or 1 or 2 or 4 or 8 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Anti-aliasing is 0, 1, 2, 4 or 8 samples.");
    }

    /// <summary>Mip levels dropped from every texture (0 keeps full resolution).</summary>
    public static int TextureResolutionLimit
    {
        get;
        set => field = Math.Max(0, value);
    }

    internal static void Reset()
    {
        AntiAliasing = 0;
        TextureResolutionLimit = 0;
    }
}

/// <summary>Values every shader sees: the highest level of detail drawn and the enabled keywords.</summary>
[WorldState]
public static class ShaderGlobals
{
    private static readonly HashSet<string> Keywords = new(StringComparer.Ordinal);

    public static int GlobalMaximumLod { get; set; } = int.MaxValue;

    public static void EnableKeyword(string keyword) => Keywords.Add(keyword ?? throw new ArgumentNullException(nameof(keyword)));

    public static void DisableKeyword(string keyword) => Keywords.Remove(keyword ?? throw new ArgumentNullException(nameof(keyword)));

    public static bool IsKeywordEnabled(string keyword) => Keywords.Contains(keyword);

    internal static void Reset()
    {
        Keywords.Clear();
        GlobalMaximumLod = int.MaxValue;
    }
}
