using Engine;
using Engine.UI;
using Engine.Content;

/// <summary>
/// Sits beside a toggle: switching it on hides the listed images and objects (off shows them), mirrors the value
/// to <see cref="targetToggle"/>, and optionally brings the object above its siblings.
/// </summary>
[ContentType]
public sealed class NolviToggle : Behaviour
{
    [ContentField]
    public bool set_siblingIndex;
    [ContentField]
    public Image[] targetsImg = [];
    [ContentField]
    public GameObject[] targetsObj = [];
    [ContentField]
    public Toggle? targetToggle;
    private ToggleGroup? targetToggleGroup;

    protected override void Awake()
    {
        if (GetComponent<Toggle>() is not { } toggle) return;
        targetToggleGroup = toggle.Group;
        toggle.OnValueChanged.AddListener(ReverseActive);
        toggle.OnValueChanged.AddListener(SetToggleValue);
        toggle.OnValueChanged.AddListener(Set_SiblingIndex);
    }

    private void ReverseActive(bool isOn)
    {
        foreach (var image in targetsImg)
            if (IsAlive(image)) image.Enabled = !isOn;
        foreach (var obj in targetsObj)
            if (IsAlive(obj)) obj.SetActive(!isOn);
    }

    /// <summary>Mirrors the value; in an active group only switching on is mirrored, with switching off allowed meanwhile.</summary>
    private void SetToggleValue(bool isOn)
    {
        if (targetToggle is null || !IsAlive(targetToggle)) return;
        if (targetToggleGroup is null || !IsAlive(targetToggleGroup) || !targetToggleGroup.GameObject.ActiveSelf)
        {
            targetToggle.IsOn = isOn;
            return;
        }
        if (!isOn) return;
        var allowSwitchOff = targetToggleGroup.AllowSwitchOff;
        targetToggleGroup.AllowSwitchOff = true;
        targetToggle.IsOn = true;
        targetToggleGroup.AllowSwitchOff = allowSwitchOff;
    }

    private void Set_SiblingIndex(bool ison)
    {
        if (set_siblingIndex && ison) Transform.SetAsLastSibling();
    }
}
