using System.Numerics;
using Engine.Content;

namespace Engine.UI;

/// <summary>
/// Lays the active rectangles directly below it out in a row (or a column), centred in its own rectangle, with a gap
/// between them, in child order; when they do not fit its length, the gaps shrink (below 0 they overlap) so that they
/// do. It arranges them each frame after the updates, so views added or removed in a frame are in place when it is drawn.
/// </summary>
[ContentType]
public sealed class RowLayout : Behaviour
{
    [field: ContentField]
    public bool Vertical { get; set; }

    [field: ContentField]
    public float Spacing { get; set; } = 10f;

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        var children = new List<RectTransform>();
        for (var i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i) is RectTransform child && child.GameObject.ActiveSelf) children.Add(child);
        var lengths = children.Select(child => Vertical ? child.Rect.Height : child.Rect.Width).ToList();
        var gaps = Math.Max(0, children.Count - 1);
        var room = Vertical ? Rect().Height : Rect().Width;
        var spacing = gaps > 0 && lengths.Sum() + Spacing * gaps > room ? (room - lengths.Sum()) / gaps : Spacing;
        var along = -(lengths.Sum() + spacing * gaps) / 2;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.AnchorMin = child.AnchorMax = child.Pivot = new Vector2(0.5f, 0.5f);
            var centre = along + lengths[i] / 2;
            child.AnchoredPosition = Vertical ? new Vector2(0, centre) : new Vector2(centre, 0);
            along += lengths[i] + spacing;
        }
    }

    protected override void LateUpdate() => Arrange();

    private Rect Rect() => Transform is RectTransform own ? own.Rect : default;
}
