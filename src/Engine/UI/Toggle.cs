/*
 * Holds an on/off state that clicks and submits flip while the control is interactable. Changes of
 * the state go through Set, which may refuse, then stores it, informs the group, shows or hides
 * the graphic and calls the listeners. Group membership follows activity: enabling registers the
 * toggle and disabling unregisters it.
 */
using Engine.Content;

namespace Engine.UI;

/// <summary>An on/off control; in a group, switching one on switches the others off.</summary>
[ContentType]
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [ContentField]
    private bool isOn;
    [ContentField]
    private ToggleGroup? group;

    public CallbackList<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on, hidden while off.</summary>
    [field: ContentField]
    public Graphic? Graphic { get; set; }

    public bool IsOn { get => isOn; set => Set(value, notify: true); }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.UnregisterToggle(this);
            group = value;
            // An inactive toggle only remembers the group here; OnEnable registers it later.
            if (group is not null && IsActiveAndEnabled) group.RegisterToggle(this);
            if (group is not null && isOn && IsActiveAndEnabled) group.NotifyToggleOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    protected override void OnEnable()
    {
        base.OnEnable();
        group?.RegisterToggle(this);
        if (group is not null && isOn) group.NotifyToggleOn(this);
        ShowState();
    }

    protected override void OnDisable() => group?.UnregisterToggle(this);

    private void InternalToggle()
    {
        if (IsInteractable()) IsOn = !isOn;
    }

    internal void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // Refuses to switch off the only active toggle that is on when the group demands one, for
        // code as well as clicks. AnyTogglesOn is asked first because All is true for an empty
        // sequence.
        if (!value && group is not null && IsActiveAndEnabled && !group.AllowSwitchOff && group.AnyTogglesOn() && group.ActiveToggles().All(t => t == this)) return;
        // Stored before the group and listeners are called, so they read the new state and a
        // nested call with the same value returns at once.
        isOn = value;
        if (value && group is not null && IsActiveAndEnabled) group.NotifyToggleOn(this, notify);
        ShowState();
        if (notify) OnValueChanged.Invoke(isOn);
    }

    private void ShowState()
    {
        if (Graphic is not null && EngineObject.IsAlive(Graphic)) Graphic.Enabled = isOn;
    }
}
