using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Engine.Content;

/// <summary>A mask that lets pointer events through inside its rectangle: they reach neither it nor anything below it.</summary>
[ContentType]
public sealed class HoleMask : Mask
{
    public override bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !IsActiveAndEnabled || !RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);
}
