using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Content;

/// <summary>One-line operations for UI events wired in scenes.</summary>
[ContentType]
public sealed class UIExtensions : Behaviour
{
    public void SetActive(bool v) => GameObject.SetActive(v);

    public void SetActiveOpposite(bool v) => GameObject.SetActive(!v);

    /// <summary>Makes the image transparent white for true, opaque white for false.</summary>
    public void SetColor(bool v)
    {
        if (GetComponent<Image>() is { } image) image.Color = new Color(1, 1, 1, v ? 0 : 1);
    }
}
