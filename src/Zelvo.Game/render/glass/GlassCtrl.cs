using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Scripting;

namespace Nolvi.RendererFeature;

/// <summary>
/// Turns a script's wish for frosted glass into one capture by the glass pass. The glass counts as shown from the
/// request until it is hidden: <see cref="realShowGlass"/> holds that once the request became a capture.
/// </summary>
[ScriptFacing]
[WorldState]
[ContentType]
public sealed class GlassCtrl : Behaviour
{
    /// <summary>One capture is requested; the first glass pass that captures clears it.</summary>
    public static bool takeShot;

    /// <summary>The last controller created.</summary>
    public static GlassCtrl? instance;

    public bool showGlass;
    public RenderTexture? _rt;
    public bool realShowGlass;
    public int realShowIndex;

    /// <summary>Shows the glass when it is hidden, hides it when it is shown.</summary>
    public void OnClick()
    {
        if (showGlass || realShowGlass) HideGlass();
        else ShowGlass();
    }

    public void ShowGlass() => showGlass = true;

    /// <summary>Hides the glass whether its capture is still wanted or already taken, and frees the capture.</summary>
    public void HideGlass()
    {
        if (!showGlass && !realShowGlass) return;
        showGlass = false;
        realShowGlass = false;
        _rt?.Release();
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        showGlass = false;
        _rt?.Release();
    }

    protected override void Update()
    {
        if (!showGlass || takeShot) return;
        showGlass = false;
        realShowGlass = true;
        takeShot = true;
    }

    internal static void Reset()
    {
        takeShot = false;
        instance = null;
    }
}
