using Engine.Content;
using Engine.Scripting;

namespace Engine.UI;

/// <summary>A selectable that runs <see cref="OnClick"/> when clicked with the left button or submitted.</summary>
[ScriptFacing]
[ContentType]
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public CallbackList OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable()) OnClick.Invoke();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
