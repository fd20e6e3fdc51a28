using Engine;

/// <summary>An empty component of the prototype scenes.</summary>
public sealed class Test : Behaviour
{
    public GameObject? g1;
    public GameObject? g2;
    public bool b;
}
