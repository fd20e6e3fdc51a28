using System.Numerics;
using Engine.Content;
using Engine.Scripting;

namespace Engine.UI;

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle. UI space follows the screen: x grows to
/// the right and y grows downwards, so anchor (0, 0) is the parent's top-left corner and (1, 1) its bottom-right.
/// The local position is kept equal to the anchored place in the parent, so world positions of UI objects under an
/// overlay canvas are screen pixels.
/// </summary>
[ScriptFacing]
[ContentType]
public sealed class RectTransform : Transform
{
    [ContentField]
    private Vector2 anchorMin = new(0.5f, 0.5f);
    [ContentField]
    private Vector2 anchorMax = new(0.5f, 0.5f);
    [ContentField]
    private Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>The point in the parent the local position is measured from; laying out places it again.</summary>
    [ContentField]
    private Vector2 anchorPoint;
    [ContentField]
    private Vector2 sizeDelta = new(100, 100);

    internal RectTransform()
    {
    }

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Relayout(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Relayout(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Relayout(); } }

    /// <summary>The pivot's offset from the anchor reference point; follows direct changes of the position too.</summary>
    public Vector2 AnchoredPosition
    {
        get => new Vector2(LocalPosition.X, LocalPosition.Y) - anchorPoint;
        set => LocalPosition = new Vector3(anchorPoint + value, LocalPosition.Z);
    }

    /// <summary>The size beyond the distance between the anchors; the size itself when the anchors meet.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Relayout(); } }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = ParentSize() * (anchorMax - anchorMin) + sizeDelta;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The top-left corner's offset from the top-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var change = value - OffsetMin;
            sizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - pivot);
            Relayout();
        }
    }

    /// <summary>The bottom-right corner's offset from the bottom-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var change = value - OffsetMax;
            sizeDelta += change;
            AnchoredPosition += change * pivot;
            Relayout();
        }
    }

    /// <summary>Sets the size, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        sizeDelta = size - ParentSize() * (anchorMax - anchorMin);
        Relayout();
    }

    /// <summary>The four corners in world space: top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
    }

    /// <summary>Places this rectangle and every rectangle below it again, after a parent's size changed.</summary>
    public void Relayout()
    {
        var offset = AnchoredPosition;
        var parentRect = ParentRect();
        anchorPoint = parentRect.Min + parentRect.Size * (anchorMin + (anchorMax - anchorMin) * pivot);
        LocalPosition = new Vector3(anchorPoint + offset, LocalPosition.Z);
        MarkMoved();
        for (var i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform child) child.Relayout();
            else RelayoutBelow(GetChild(i));
    }

    internal override void OnCarriedFieldsSet() => Relayout();

    /// <summary>
    /// A new parent gives a new anchor reference point. When the world placement was kept, the anchored position
    /// follows from it; otherwise the anchored position is kept and the rectangle moves to it in the new parent.
    /// </summary>
    private protected override void OnParentChanged(bool keptWorld)
    {
        var offset = AnchoredPosition;
        var parentRect = ParentRect();
        anchorPoint = parentRect.Min + parentRect.Size * (anchorMin + (anchorMax - anchorMin) * pivot);
        if (!keptWorld) LocalPosition = new Vector3(anchorPoint + offset, LocalPosition.Z);
        for (var i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform child) child.Relayout();
            else RelayoutBelow(GetChild(i));
    }

    /// <summary>True when <see cref="PlaceAsRoot"/> with these values would change nothing on this rectangle itself.</summary>
    internal bool IsPlacedAsRoot(Vector2 size, Vector2 center, float scale)
    {
        var middle = new Vector2(0.5f, 0.5f);
        return anchorMin == middle && anchorMax == middle && pivot == middle && anchorPoint == center && sizeDelta == size
            && LocalScale == new Vector3(scale, scale, scale) && LocalPosition == new Vector3(center, LocalPosition.Z);
    }

    /// <summary>Sets the local position and size directly; the root canvas uses this to cover the screen.</summary>
    internal void PlaceAsRoot(Vector2 size, Vector2 center, float scale)
    {
        MarkMoved();
        anchorMin = anchorMax = pivot = new Vector2(0.5f, 0.5f);
        anchorPoint = center;
        sizeDelta = size;
        LocalScale = new Vector3(scale, scale, scale);
        LocalPosition = new Vector3(center, LocalPosition.Z);
        for (var i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform child) child.Relayout();
    }

    private static void RelayoutBelow(Transform transform)
    {
        for (var i = 0; i < transform.ChildCount; i++)
            if (transform.GetChild(i) is RectTransform child) child.Relayout();
            else RelayoutBelow(transform.GetChild(i));
    }

    private Rect ParentRect() => Parent is RectTransform parent ? parent.Rect : new Rect(0, 0, 0, 0);

    private Vector2 ParentSize() => Parent is RectTransform parent ? parent.Rect.Size : Vector2.Zero;
}
