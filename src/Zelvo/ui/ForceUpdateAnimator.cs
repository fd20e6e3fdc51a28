using Engine;
using Engine.Content;

namespace Zelvo.UI;

/// <summary>Makes the animator on its object apply its pose at once whenever the object is shown again, and once before its first frame.</summary>
[RequireComponent(typeof(Animator))]
[ContentType]
public sealed class ForceUpdateAnimator : Behaviour
{
    private bool isInit;

    protected override void Start()
    {
        if (isInit) return;
        GetComponent<Animator>()?.Update(0f);
        isInit = true;
    }

    protected override void OnEnable()
    {
        if (isInit) GetComponent<Animator>()?.Update(0f);
    }
}
