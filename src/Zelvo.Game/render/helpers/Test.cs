using Engine;
using Engine.Content;

/// <summary>An empty component of the prototype scenes.</summary>
[ContentType]
public sealed class Test : Behaviour
{
    public GameObject? g1;
    public GameObject? g2;
    public bool b;
}
