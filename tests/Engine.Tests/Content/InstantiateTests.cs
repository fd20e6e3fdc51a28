/*
 * Checks how EngineObject.Instantiate copies a tree of game objects: which references move into
 * the copy, which field values are taken, and in what state the copy starts. BuildDeck makes the
 * source tree that several tests share, and they compare the copy with the originals it returns.
 * Tests that need something else, such as a detached template or a looping record, build their
 * own. xUnit creates the class anew for each test, so each one runs under its own HeadlessHost,
 * which Dispose ends.
 */
using System.Numerics;
using Engine.Content;
using Engine.Host;

namespace Engine.Tests.Content;

public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>"Deck" holding a card with references into its own tree and one to an outside object.</summary>
    private static (GameObject Deck, Card Card, GameObject Child, Card ChildCard, GameObject Outside) BuildDeck()
    {
        // Stays outside the deck's tree, so a reference to it must come through copying unchanged.
        var outside = new GameObject("Outside");
        var deck = new GameObject("Deck");
        var child = new GameObject("Child");
        child.Transform.SetParent(deck.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        Card childCard = child.AddComponent<Card>();
        Card card = deck.AddComponent<Card>();
        card.Cost = 4;
        card.Values = [1, 2];
        card.Notes = ["hot"];
        card.Stats = new CardStats { Power = 9, Points = [new Vector2(1, 1)], Holder = child };
        card.Slots = [new Slot { Label = "a", Card = childCard }];
        card.Target = child;
        card.Partner = childCard;
        card.Anchor = child.Transform;
        // Three values with different fates: in a copy Secret arrives as 7, while Skipped and
        // NotCarried come out as 0. They are non-zero here so that a field left behind can be told
        // from a copied one.
        card.Secret = 7;
        card.Skipped = 5;
        card.NotCarried = 6;
        // Closes a ring between the two components, since card.Partner is childCard. Copying has
        // to map both ends onto the new pair.
        childCard.Partner = card;
        childCard.Target = outside;
        return (deck, card, child, childCard, outside);
    }

    [Fact]
    public void ReferencesInsideTheTreePointIntoTheCopyAndOthersStay()
    {
        var (deck, card, child, childCard, outside) = BuildDeck();

        GameObject copy = EngineObject.Instantiate(deck);

        var copiedCard = copy.GetComponent<Card>()!;
        GameObject copiedChild = copy.Transform.GetChild(0).GameObject;
        var copiedChildCard = copiedChild.GetComponent<Card>()!;
        Assert.NotSame(deck, copy);
        Assert.Same(copiedChild, copiedCard.Target);
        Assert.Same(copiedChildCard, copiedCard.Partner);
        Assert.Same(copiedChild.Transform, copiedCard.Anchor);
        Assert.Same(copiedChild, copiedCard.Stats.Holder);
        Assert.Same(copiedChildCard, copiedCard.Slots[0].Card);
        Assert.Same(copiedCard, copiedChildCard.Partner);
        Assert.Same(outside, copiedChildCard.Target);
        Assert.Same(card, childCard.Partner);
        Assert.Same(child, card.Target);
        Assert.Equal(new Vector3(1, 2, 3), copiedChild.Transform.LocalPosition);
    }

    [Fact]
    public void FieldValuesAreCopiedDeeplyAndOnlyDescribedFieldsAreTaken()
    {
        var (deck, card, _, _, _) = BuildDeck();

        Card copied = EngineObject.Instantiate(deck).GetComponent<Card>()!;

        Assert.Equal((4, 7, 0, 0), (copied.Cost, copied.Secret, copied.Skipped, copied.NotCarried));
        Assert.Equal([1, 2], copied.Values);
        // Equal contents are not enough. Collections and records must be separate instances, or
        // the write of 100 below would show up in the original.
        Assert.NotSame(card.Values, copied.Values);
        Assert.NotSame(card.Notes, copied.Notes);
        Assert.NotSame(card.Stats, copied.Stats);
        Assert.NotSame(card.Stats.Points, copied.Stats.Points);
        Assert.Equal(9, copied.Stats.Power);
        copied.Values[0] = 100;
        Assert.Equal(1, card.Values[0]);
    }

    [Fact]
    public void ACopyOfATemplateWakesUpInTheActiveSceneWithItsFieldsAlreadySet()
    {
        GameObject template = GameObject.CreateDetached("Template");
        Card card = template.AddComponent<Card>();
        card.Cost = 3;
        // Adding a component to a detached object does not run Awake, so AwakeCost keeps its -1.
        // The copy reports 3, which shows that its fields are filled before its Awake runs.
        Assert.Equal(-1, card.AwakeCost);

        GameObject copy = EngineObject.Instantiate(template);

        Assert.Equal(3, copy.GetComponent<Card>()!.AwakeCost);
        Assert.Equal(-1, card.AwakeCost);
        Assert.Equal(SceneManager.GetActiveScene(), copy.Scene);
        Assert.True(copy.ActiveInHierarchy);
    }

    [Fact]
    public void InactiveObjectsAndDisabledBehavioursStaySoInTheCopy()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform);
        child.SetActive(false);
        Card card = root.AddComponent<Card>();
        card.Enabled = false;

        GameObject copy = EngineObject.Instantiate(root);

        Assert.False(copy.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(copy.GetComponent<Card>()!.Enabled);
        // Switched off only after the first copy, so this checks the root's own flag apart from
        // the child's.
        root.SetActive(false);
        Assert.False(EngineObject.Instantiate(root).ActiveSelf);
    }

    [Fact]
    public void CopyingAComponentCopiesItsObjectAndGivesTheCopiedComponent()
    {
        var (_, _, child, childCard, _) = BuildDeck();
        var parent = new GameObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);

        Card copied = EngineObject.Instantiate(childCard, new Vector3(0, 5, 0), Quaternion.Identity, parent.Transform);

        Assert.NotSame(childCard, copied);
        Assert.Equal("Child", copied.GameObject.Name);
        Assert.Same(parent.Transform, copied.Transform.Parent);
        Assert.Equal(new Vector3(0, 5, 0), copied.Transform.Position);
        // The position passed in is a world position. With the parent at x = 10 the local x is 0 -
        // 10 = -10, and the child's former (1, 2, 3) plays no part.
        Assert.Equal(new Vector3(-10, 5, 0), copied.Transform.LocalPosition);
        Assert.NotSame(child, copied.GameObject);
    }

    [Fact]
    public void ARecordThatContainsItselfIsRefusedInsteadOfCopiedWithoutEnd()
    {
        ContentTestTypes.Register();
        var loop = new Chain();
        // Two records that hold each other. Records are copied by value, unlike component
        // references, so following this ring would never finish and both copying and writing must
        // throw.
        loop.Next = new Chain { Next = loop };
        var holder = new GameObject("Holder");
        holder.AddComponent<ChainHolder>().First = loop;

        var copyError = Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(holder));
        var writeError = Assert.Throws<InvalidOperationException>(() => ContentDescriptions.WriteTemplate(holder));

        Assert.Contains("inside itself", copyError.Message);
        Assert.Contains("inside itself", writeError.Message);
    }

    [Fact]
    public void DestroyedOriginalsAndNonSceneObjectsAreRefused()
    {
        var gone = new GameObject("Gone");
        EngineObject.DestroyImmediate(gone);

        // Assert.Throws accepts only the exact type, so a subclass of ArgumentException would fail
        // here.
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(gone));
        Assert.Throws<NotSupportedException>(() => EngineObject.Instantiate(new TextAsset("recipe", [])));
    }
}
