using Engine;
using Engine.Content;

/// <summary>Dresses its look with its clothes once, when its scene starts.</summary>
[ContentType]
public sealed class Character : Behaviour
{
    public GameObject[] clothes = [];
    public CharacterChangeLook? look;

    protected override void Start()
    {
        var target = look ?? throw new InvalidOperationException($"{Name}: {nameof(Character)} has no look to dress.");
        target.ChangeLook(clothes);
    }
}
