using Engine.Content;
using Engine.Rendering;
using Engine.Scripting;

namespace Engine.Skeletal;

/// <summary>The stage of a canvas update a graphic is rebuilt for.</summary>
public enum CanvasUpdate { Layout, PreRender }

/// <summary>
/// A 2D skeleton shown in the UI: made from its data asset when initialised, with a colour, a time scale and an
/// optional texture drawn in place of the atlas's.
/// </summary>
[ScriptFacing]
[ContentType]
public sealed class SkeletonGraphic : Behaviour
{
    public SkeletonDataAsset? SkeletonDataAsset { get; set; }
    public string StartingAnimation { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public float TimeScale { get; set; } = 1;
    public Skeleton? Skeleton { get; private set; }
    public Texture? OverrideTexture { get; set; }

    /// <summary>Seconds of animation played, scaled by <see cref="TimeScale"/>.</summary>
    public float AnimationTime { get; private set; }

    /// <summary>Grows each time the graphic is rebuilt for drawing.</summary>
    public int RebuildCount { get; private set; }

    /// <summary>Makes the skeleton from the data asset; with <paramref name="overwrite"/> a live skeleton is replaced too.</summary>
    public void Initialize(bool overwrite)
    {
        if (Skeleton is not null && !overwrite) return;
        var asset = SkeletonDataAsset ?? throw new InvalidOperationException($"{Name}: the skeleton graphic has no data asset.");
        Skeleton = new Skeleton(asset.Data);
        AnimationTime = 0;
    }

    public void Rebuild(CanvasUpdate stage) => RebuildCount++;

    public void Update(float deltaTime) => AnimationTime += deltaTime * TimeScale;

    protected override void Update() => Update(Time.DeltaTime);
}

/// <summary>A 2D skeleton in the world; its vertex colours are premultiplied by alpha when <see cref="PmaVertexColors"/>.</summary>
[ScriptFacing]
[ContentType]
public sealed class SkeletonAnimation : Behaviour
{
    public SkeletonDataAsset? SkeletonDataAsset { get; set; }
    public bool PmaVertexColors { get; set; } = true;
    public Skeleton? Skeleton { get; set; }

    protected override void Awake()
    {
        if (SkeletonDataAsset is not null) Skeleton ??= new Skeleton(SkeletonDataAsset.Data);
    }
}
