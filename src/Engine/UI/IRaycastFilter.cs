using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A component that can veto a pointer hit on its object's graphics and those below it.</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
