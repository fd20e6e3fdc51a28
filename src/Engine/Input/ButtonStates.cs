namespace Engine;

/// <summary>Held buttons of one device, with the presses and releases of the current frame.</summary>
internal sealed class ButtonStates<TButton>
    where TButton : notnull
{
    private readonly HashSet<TButton> _held = [];
    private readonly HashSet<TButton> _pressed = [];
    private readonly HashSet<TButton> _released = [];

    public bool IsHeld(TButton button) => _held.Contains(button);

    public bool WasPressed(TButton button) => _pressed.Contains(button);

    public bool WasReleased(TButton button) => _released.Contains(button);

    /// <summary>Records the button's state now; a change counts as a press or a release in this frame.</summary>
    public void Set(TButton button, bool down)
    {
        if (down && _held.Add(button))
            _pressed.Add(button);
        else if (!down && _held.Remove(button))
            _released.Add(button);
    }

    /// <summary>Starts a new frame: presses and releases are forgotten, held buttons stay held.</summary>
    public void AdvanceFrame()
    {
        _pressed.Clear();
        _released.Clear();
    }

    public void Clear()
    {
        _held.Clear();
        AdvanceFrame();
    }
}
