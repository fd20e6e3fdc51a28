using Engine.Rendering;

namespace Engine.UI;

/// <summary>Finds what a pointer is over; the event system asks every enabled raycaster.</summary>
public abstract class BaseRaycaster : Behaviour
{
    /// <summary>Every enabled raycaster on an active object.</summary>
    public static IReadOnlyList<BaseRaycaster> All => FindObjectsOfType<BaseRaycaster>().Where(r => r.IsActiveAndEnabled).ToList();

    public abstract Camera? EventCamera { get; }

    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);
}
