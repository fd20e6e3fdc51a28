using System.Numerics;

namespace Engine.UI;

/// <summary>One hit of a pointer raycast: the object, the raycaster, and the keys the hits are sorted by.</summary>
public readonly record struct RaycastResult(
    GameObject? GameObject, BaseRaycaster? Module, float Distance, int Index, int Depth, int SortingOrder, Vector2 ScreenPosition)
{
    public bool IsValid => GameObject is not null && Module is not null;
}
