using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Content;

public enum Suit
{
    Hearts,
    Spades,
}

[Flags]
public enum Traits
{
    None = 0,
    Hot = 1,
    Sweet = 2,
}

[Serializable]
public sealed class CardStats
{
    public int Power;
    public List<Vector2> Points = [];
    public GameObject? Holder;
}

[Serializable]
public struct Slot
{
    public string Label;
    public Card? Card;
}

/// <summary>A behaviour with a field of every kind a description carries.</summary>
public sealed class Card : Behaviour
{
    public bool Face;
    public int Cost;
    public ulong Serial;
    public float Speed;
    public double Weight;
    public string? Title;
    public Suit Suit;
    public Traits Traits;
    public Vector2 Size;
    public Vector3 Offset;
    public Vector4 Margins;
    public Quaternion Tilt = Quaternion.Identity;
    public Color Tint;
    public int[] Values = [];
    public List<string> Notes = [];
    public CardStats Stats = new();
    public Slot[] Slots = [];
    public GameObject? Target;
    public Card? Partner;
    public Transform? Anchor;
    public TextAsset? Recipe;
    public GameObject? Template;
    [NonSerialized] public int Skipped;
    public int NotCarried { get; set; }

    [ContentField] private int secret;

    public int AwakeCost { get; private set; } = -1;

    public int Secret
    {
        get => secret;
        set => secret = value;
    }

    protected override void Awake() => AwakeCost = Cost;
}

[Serializable]
public sealed class Chain
{
    public Chain? Next;
}

/// <summary>A component holding a chain of records, which can be made to loop.</summary>
public sealed class ChainHolder : Component
{
    public Chain? First;
}

/// <summary>A plain component, not a behaviour.</summary>
public sealed class Marker : Component
{
    public string Label = "";
}

/// <summary>A component whose fields take any engine object.</summary>
public sealed class Pointer : Component
{
    public EngineObject? Any;
    public List<EngineObject?> Many = [];
}

/// <summary>Writes down the keys that timeline signals deliver to it.</summary>
public sealed class SignalLog : Component, ITimelineSignalReceiver
{
    public List<string> Heard { get; } = [];

    public void ReceiveSignal(string key) => Heard.Add(key);
}

/// <summary>A resource kind of the tests that claims text files after the engine's own text assets.</summary>
public sealed class Note : EngineObject;

internal static class ContentTestTypes
{
    public static void Register()
    {
        TypeRegistry.Register<Pointer>("Pointer");
        Resources.RegisterLoader([".txt"], _ => new Note());
        TypeRegistry.Register<Card>("Card");
        TypeRegistry.Register<Marker>("Marker");
        TypeRegistry.Register<ChainHolder>("ChainHolder");
        TypeRegistry.Register<SignalLog>("SignalLog");
    }
}
