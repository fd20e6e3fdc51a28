using Engine.Rendering;

namespace Engine.UI;

/// <summary>Finds what a pointer is over; the event system asks every enabled raycaster.</summary>
public abstract class BaseRaycaster : Behaviour
{
    private static readonly List<BaseRaycaster> Enabled = [];

    public static IReadOnlyList<BaseRaycaster> All => Enabled;

    public abstract Camera? EventCamera { get; }

    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    protected override void OnEnable()
    {
        if (!Enabled.Contains(this)) Enabled.Add(this);
    }

    protected override void OnDisable() => Enabled.Remove(this);

    internal static void ResetForTests() => Enabled.Clear();
}
