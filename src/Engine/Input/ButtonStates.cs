namespace Engine;

/// <summary>Held buttons of one device, with the presses and releases of the current frame.</summary>
internal sealed class ButtonStates<TButton>
    where TButton : notnull
{
    private readonly HashSet<TButton> held = [];
    private readonly HashSet<TButton> pressed = [];
    private readonly HashSet<TButton> released = [];

    public bool IsHeld(TButton button) => held.Contains(button);

    public bool WasPressed(TButton button) => pressed.Contains(button);

    public bool WasReleased(TButton button) => released.Contains(button);

    /// <summary>Records the button's state now; a change counts as a press or a release in this frame.</summary>
    public void Set(TButton button, bool down)
    {
        if (down && held.Add(button))
            pressed.Add(button);
        else if (!down && held.Remove(button))
            released.Add(button);
    }

    /// <summary>Starts a new frame: presses and releases are forgotten, held buttons stay held.</summary>
    public void AdvanceFrame()
    {
        pressed.Clear();
        released.Clear();
    }

    public void Clear()
    {
        held.Clear();
        AdvanceFrame();
    }
}
