using Engine;
using Engine.UI;
using Engine.Content;

/// <summary>Before its first frame: the canvas scales by height on screens wider than 16:9, by width otherwise.</summary>
[RequireComponent(typeof(CanvasScaler))]
[ContentType]
public sealed class FullCanvasAdapter : Behaviour
{
    public const float WideAspect = 1.7777778f;

    protected override void Start()
    {
        var aspect = (float)Screen.Width / Screen.Height;
        if (GetComponent<CanvasScaler>() is { } scaler) scaler.MatchWidthOrHeight = aspect > WideAspect ? 1 : 0;
    }
}
