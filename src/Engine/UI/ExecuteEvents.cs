namespace Engine.UI;

/// <summary>Delivers an event to the handler components of an object, or of the nearest object up the hierarchy that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every enabled handler of type <typeparamref name="T"/> on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, Action<T, BaseEventData> handler) where T : class, IEventSystemHandler
    {
        if (target is null || !EngineObject.IsAlive(target) || !target.ActiveInHierarchy) return false;
        // Most objects have one handler of a kind: it is called without gathering a list first.
        var first = NextHandler<T>(target, 0, out var next);
        if (first is null) return false;
        if (NextHandler<T>(target, next, out _) is null)
        {
            Call(first, eventData, handler);
            return true;
        }
        foreach (var h in Handlers<T>(target)) Call(h, eventData, handler);
        return true;
    }

    private static void Call<T>(T h, BaseEventData eventData, Action<T, BaseEventData> handler)
    {
        try
        {
            handler(h, eventData);
        }
        catch (Exception e)
        {
            EngineConsole.LogException(e, h as EngineObject);
        }
    }

    /// <summary>The first live handler at or after component <paramref name="start"/>; <paramref name="next"/> is where to look after it.</summary>
    private static T? NextHandler<T>(GameObject target, int start, out int next) where T : class
    {
        var components = target.Components;
        for (var i = start; i < components.Count; i++)
        {
            if (components[i] is T h && IsLive(h))
            {
                next = i + 1;
                return h;
            }
        }
        next = components.Count;
        return null;
    }

    private static bool IsLive(object handler) => handler is not Behaviour b || b.IsActiveAndEnabled;

    /// <summary>Executes on the nearest object from <paramref name="root"/> upwards that handles <typeparamref name="T"/>; returns it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, Action<T, BaseEventData> handler) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target is not null) Execute(target, eventData, handler);
        return target;
    }

    /// <summary>The nearest object from <paramref name="root"/> upwards with an enabled handler of type <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root is null || !EngineObject.IsAlive(root)) return null;
        for (var t = root.Transform; t is not null; t = t.Parent)
            if (Handlers<T>(t.GameObject).Count > 0) return t.GameObject;
        return null;
    }

    private static List<T> Handlers<T>(GameObject target) where T : class, IEventSystemHandler =>
        target.ActiveInHierarchy
            ? target.GetComponents<T>().Where(h => h is not Behaviour b || b.IsActiveAndEnabled).ToList()
            : [];

    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnter = (h, e) => h.OnPointerEnter((PointerEventData)e);
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExit = (h, e) => h.OnPointerExit((PointerEventData)e);
    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDown = (h, e) => h.OnPointerDown((PointerEventData)e);
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUp = (h, e) => h.OnPointerUp((PointerEventData)e);
    public static readonly Action<IPointerMoveHandler, BaseEventData> PointerMove = (h, e) => h.OnPointerMove((PointerEventData)e);
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClick = (h, e) => h.OnPointerClick((PointerEventData)e);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDrag = (h, e) => h.OnInitializePotentialDrag((PointerEventData)e);
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDrag = (h, e) => h.OnBeginDrag((PointerEventData)e);
    public static readonly Action<IDragHandler, BaseEventData> Drag = (h, e) => h.OnDrag((PointerEventData)e);
    public static readonly Action<IEndDragHandler, BaseEventData> EndDrag = (h, e) => h.OnEndDrag((PointerEventData)e);
    public static readonly Action<IDropHandler, BaseEventData> Drop = (h, e) => h.OnDrop((PointerEventData)e);
    public static readonly Action<IScrollHandler, BaseEventData> Scroll = (h, e) => h.OnScroll((PointerEventData)e);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelected = (h, e) => h.OnUpdateSelected(e);
    public static readonly Action<ISelectHandler, BaseEventData> Select = (h, e) => h.OnSelect(e);
    public static readonly Action<IDeselectHandler, BaseEventData> Deselect = (h, e) => h.OnDeselect(e);
    public static readonly Action<IMoveHandler, BaseEventData> Move = (h, e) => h.OnMove((AxisEventData)e);
    public static readonly Action<ISubmitHandler, BaseEventData> Submit = (h, e) => h.OnSubmit(e);
    public static readonly Action<ICancelHandler, BaseEventData> Cancel = (h, e) => h.OnCancel(e);
}
