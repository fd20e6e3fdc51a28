using Engine.Content;
using Engine.Scripting;

namespace Engine.UI;

/// <summary>
/// Routes input to the UI: each frame (in its Update) it lays the canvases out and lets its pointer input module
/// turn the frame's input into events. It keeps the selected object, which gets update-selected every frame and
/// the move, submit and cancel events.
/// </summary>
[ContentType]
[ScriptFacing]
public sealed class EventSystem : Behaviour
{
    private bool selecting;

    /// <summary>The first enabled event system on an active object; it alone processes input.</summary>
    public static EventSystem? Current => FindObjectsOfType<EventSystem>().FirstOrDefault(e => e.IsActiveAndEnabled);

    public GameObject? CurrentSelectedGameObject { get; private set; }

    /// <summary>Pixels a pointer must move after a press before a drag begins.</summary>
    [field: ContentField]
    public int PixelDragThreshold { get; set; } = 10;

    [field: ContentField]
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>Selects an object (or none): the old one hears deselect, the new one select. Ignored while a selection is under way.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? pointer = null)
    {
        if (selecting) return;
        if (selected is not null && !EngineObject.IsAlive(selected)) selected = null;
        if (selected == CurrentSelectedGameObject) return;
        selecting = true;
        try
        {
            var data = pointer ?? new BaseEventData(this);
            ExecuteEvents.Execute(CurrentSelectedGameObject, data, ExecuteEvents.Deselect);
            CurrentSelectedGameObject = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.Select);
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>Every hit under the pointer, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        var order = UIDrawOrder.Current();
        foreach (var raycaster in BaseRaycaster.All.ToArray())
        {
            if (!raycaster.IsActiveAndEnabled) continue;
            if (raycaster is GraphicRaycaster graphics) graphics.Raycast(eventData, results, order);
            else raycaster.Raycast(eventData, results);
        }
        results.Sort((a, b) => b.Depth.CompareTo(a.Depth));
    }

    /// <summary>True when the pointer (the left mouse button by default) is over a UI object.</summary>
    public bool IsPointerOverGameObject(int pointerId = PointerEventData.LeftMouseId) =>
        GetComponent<PointerInputModule>()?.IsPointerOverGameObject(pointerId) ?? false;

    protected override void Update()
    {
        if (Current != this) return;
        Canvas.UpdateAllLayouts();
        if (CurrentSelectedGameObject is not null && !EngineObject.IsAlive(CurrentSelectedGameObject)) CurrentSelectedGameObject = null;
        if (GetComponent<PointerInputModule>() is { IsActiveAndEnabled: true } module) module.Process();
    }
}
