using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>How <see cref="FixRenderQueue"/> sets the queue: to its value, or to the original queue plus its value.</summary>
public enum ModifyType
{
    Fixed = 0,
    Delta = 1,
}

/// <summary>Sets the render queue of its renderer's own material each time it is enabled.</summary>
[ContentType]
public sealed class FixRenderQueue : Behaviour
{
    public int Value;
    public ModifyType modifyType = ModifyType.Delta;
    private Renderer? mRender;
    private int mOriginalValue;

    protected override void Awake()
    {
        mRender = GetComponent<Renderer>();
        if (mRender?.Material is { } material) mOriginalValue = material.RenderQueue;
    }

    protected override void OnEnable()
    {
        if (mRender?.Material is not { } material) return;
        material.RenderQueue = modifyType == ModifyType.Fixed ? Value : mOriginalValue + Value;
    }
}
