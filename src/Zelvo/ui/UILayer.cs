using Engine.UI;
using Engine.Content;

namespace Zelvo.UI;

/// <summary>
/// The root of an ordered tree: it has no parent order, and it places its canvas at plane distance
/// 1000 - <see cref="UILayerOrder.Order"/> before its first frame and on every order change. Without a canvas it
/// places nothing.
/// </summary>
[ContentType]
public sealed class UILayer : UILayerOrder
{
    private UILayer() => IsRoot = true;

    protected override void OnOrderChanged()
    {
        base.OnOrderChanged();
        PlaceCanvas();
    }

    protected override void Start()
    {
        Initialize();
        PlaceCanvas();
    }

    private void PlaceCanvas()
    {
        if (Canvas is { } canvas && IsAlive(canvas)) canvas.PlaneDistance = 1000 - Order;
    }
}
