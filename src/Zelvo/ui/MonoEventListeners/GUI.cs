using Engine;
using Engine.Scripting;
using Engine.Content;

namespace Zelvo.MonoEventListeners;

/// <summary>Offers an immediate-mode GUI event that nothing raises: the listener takes no part in the GUI pass.</summary>
[ScriptFacing]
[ContentType]
public sealed class GUI : Behaviour
{
    private EventHandler? onGui;

    public event EventHandler? OnGUIEvent
    {
        add => Subscriptions.Add(ref onGui, value);
        remove => Subscriptions.Remove(ref onGui, value);
    }

    public static GUI Get(GameObject obj) => obj.GetOrAddComponent<GUI>();
}
