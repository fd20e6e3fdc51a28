using Engine;
using Engine.Rendering;
using Engine.Scripting;
using Engine.UI;
using Engine.Content;

namespace Nolvi.UI.Common;

/// <summary>
/// A bar drawn by its image's material: the bar draws with its own copy of the image's material, whose shader
/// reads "_UvRect" (the sprite's texture rectangle), "_ProgressValue" and "_Color". The image gets its own
/// material back when the bar is destroyed.
/// </summary>
[ScriptFacing]
[ContentType]
public sealed class ProgressBar : Behaviour
{
    public const string UvRectProperty = "_UvRect";
    public const string ProgressValueProperty = "_ProgressValue";
    public const string ColorProperty = "_Color";
    private const float SameColorEpsilon = 9.9999994e-11f;

    private Tween? tweenHandle;
    private Material? _material;
    private Material? _useMaterial;
    private float _progress;
    public Image? _img;
    private Color _color = new(0, 0, 0, 0);

    public float Progress => _progress;

    public void UpdateProgress(float num)
    {
        _progress = num;
        _useMaterial?.SetFloat(ProgressValueProperty, num);
    }

    /// <summary>Sets the colour unless it is the one set last.</summary>
    public void UpdateProgressColor(Color color)
    {
        float dr = color.R - _color.R, dg = color.G - _color.G, db = color.B - _color.B, da = color.A - _color.A;
        if (dr * dr + dg * dg + db * db + da * da < SameColorEpsilon) return;
        _color = color;
        _useMaterial?.SetColor(ColorProperty, color);
    }

    /// <summary>Stops the running change where it is and moves the value linearly from there to <paramref name="num"/>.</summary>
    public Tween DoProgress(float num, float duration, Action? onupdate)
    {
        tweenHandle?.Kill(complete: false);
        tweenHandle = null;
        var tween = Tweens.To(() => _progress, UpdateProgress, num, duration).SetEase(Ease.Linear);
        if (onupdate is not null) tween.OnUpdate(onupdate);
        tweenHandle = tween;
        return tween;
    }

    protected override void Awake()
    {
        _img = GetComponent<Image>();
        if (_img is null) return;
        _material = _img.Material;
        _useMaterial = new Material(_material);
        _img.Material = _useMaterial;
    }

    protected override void OnEnable()
    {
        if (_img is null || _useMaterial is null || _img.OverrideSprite is not { } sprite) return;
        _useMaterial.SetVector(UvRectProperty, sprite.OuterUV);
    }

    protected override void OnDestroy()
    {
        tweenHandle?.Kill(complete: false);
        tweenHandle = null;
        if (_img is not null && IsAlive(_img) && _material is not null) _img.Material = _material;
        if (_useMaterial is not null) DestroyImmediate(_useMaterial);
    }
}
