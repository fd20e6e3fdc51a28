using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Clips the graphics below it to its rectangle and lets pointer hits through only inside it.</summary>
[ContentType]
public class Mask : Behaviour, IRaycastFilter
{
    [field: ContentField]
    public bool ShowMaskGraphic { get; set; } = true;
    public Graphic? Graphic => GetComponent<Graphic>();
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True while enabled on an active object with an active graphic.</summary>
    public bool IsActive() => IsActiveAndEnabled && Graphic is { IsActiveAndEnabled: true };

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !IsActive() || RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);
}
