using System.Numerics;
using Engine;
using Engine.Scripting;
using Engine.UI;

/// <summary>Counts the UI elements under a screen point.</summary>
[ScriptFacing]
public static class ChackRayUI
{
    public const string CanvasName = "Canvas";

    /// <summary>Every raycast-target graphic of the active object "Canvas" under the point; 0 when there is no such object or it has no graphic raycaster.</summary>
    public static int Chack(EventSystem eventSystem, Vector2 mousePosition)
    {
        var data = new PointerEventData(eventSystem) { Position = mousePosition };
        if (GameObject.Find(CanvasName)?.GetComponent<GraphicRaycaster>() is not { } raycaster) return 0;
        var results = new List<RaycastResult>();
        raycaster.Raycast(data, results);
        return results.Count;
    }
}
