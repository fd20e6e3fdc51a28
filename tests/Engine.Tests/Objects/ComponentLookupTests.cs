/*
 * Checks how components and game objects are found: on one object, down through children, up
 * through parents, by name, and by type over all live objects. Small private types give the
 * lookups a base class, an interface and an unrelated component to tell apart. Each test builds
 * its own hierarchy, often through Child, and makes the object that should be skipped the one a
 * careless search would meet first. A last test covers layer numbers and names.
 */
using Engine.Host;

namespace Engine.Tests.Objects;

public sealed class ComponentLookupTests : IDisposable
{
    /// <summary>
    /// No test here steps the host, so every result comes from direct calls and not from a frame.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private interface ISpeaker;

    private class Animal : Behaviour;

    private sealed class Dog : Animal, ISpeaker;

    private sealed class Stone : Component;

    [Fact]
    public void ComponentsAreFoundByTheirTypeBaseTypesAndInterfaces()
    {
        GameObject gameObject = new("a");
        Dog dog = gameObject.AddComponent<Dog>();
        Stone stone = (Stone)gameObject.AddComponent(typeof(Stone));

        Assert.Same(dog, gameObject.GetComponent<Dog>());
        Assert.Same(dog, gameObject.GetComponent<Animal>());
        Assert.Same(dog, gameObject.GetComponent<ISpeaker>());
        Assert.Same(dog, gameObject.GetComponent(typeof(Behaviour)));
        // Asking a component searches the object it sits on, so the dog finds its sibling stone.
        Assert.Same(stone, dog.GetComponent<Stone>());
        Assert.Same(gameObject.Transform, gameObject.GetComponent<Transform>());
        // The transform comes first because the object is created with it; the others follow in
        // the order they were added.
        Assert.Equal([gameObject.Transform, dog, stone], gameObject.GetComponents<Component>());
    }

    [Fact]
    public void AddingSomethingThatIsNotAConcreteComponentFails()
    {
        GameObject gameObject = new("a");
        Assert.Throws<ArgumentException>(() => gameObject.AddComponent(typeof(string)));
        // The base type of Animal is Behaviour, which derives from Component but is refused
        // because it is not a concrete kind.
        Assert.Throws<ArgumentException>(() => gameObject.AddComponent(typeof(Animal).BaseType!));
        // The type is valid here, but the object already has its transform, hence a different
        // exception than for a wrong type.
        Assert.Throws<InvalidOperationException>(() => gameObject.AddComponent<Transform>());
    }

    [Theory]
    [InlineData(false, "active child")]
    [InlineData(true, "inactive child")]
    public void ChildrenAreSearchedDepthFirstSkippingInactiveUnlessAsked(bool includeInactive, string expected)
    {
        GameObject root = new("root");
        // The inactive child is created first, so it wins whenever inactive objects count: the
        // expected results are "inactive child" and 2 dogs, against "active child" and 1.
        GameObject inactive = Child(root, "inactive child");
        inactive.SetActive(false);
        inactive.AddComponent<Dog>();
        Child(root, "active child").AddComponent<Dog>();

        // The interface has no name, so the result is matched back to Dog; finding nothing gives
        // null and fails the comparison.
        Assert.Equal(expected, root.GetComponentInChildren<ISpeaker>(includeInactive) is Dog dog ? dog.Name : null);
        Assert.Equal(includeInactive ? 2 : 1, root.GetComponentsInChildren<Dog>(includeInactive).Length);
    }

    [Theory]
    [InlineData(false, "root")]
    [InlineData(true, "middle")]
    public void ParentsAreSearchedUpwardsSkippingInactiveUnlessAsked(bool includeInactive, string expected)
    {
        GameObject root = new("root");
        root.AddComponent<Dog>();
        GameObject middle = Child(root, "middle");
        middle.AddComponent<Dog>();
        // The leaf has no dog of its own, so the search must climb. It stops at the middle object
        // if inactive ones count, and otherwise passes it and reaches the root.
        GameObject leaf = Child(middle, "leaf");
        middle.SetActive(false);
        root.SetActive(true);

        Assert.Equal(expected, leaf.GetComponentInParent<Animal>(includeInactive)?.Name);
    }

    [Fact]
    public void FindReturnsTheFirstActiveObjectWithTheName()
    {
        // The hidden object has the same name and is older, so finding the child proves that
        // inactive objects are passed over and that the search is not limited to roots.
        GameObject hidden = new("target");
        hidden.SetActive(false);
        GameObject parent = new("parent");
        GameObject target = Child(parent, "target");

        Assert.Same(target, GameObject.Find("target"));
        Assert.Null(GameObject.Find("missing"));
    }

    [Fact]
    public void TypeQueriesSeeLiveComponentsOnActiveObjectsAcrossScenes()
    {
        Dog first = new GameObject("first").AddComponent<Dog>();
        GameObject hidden = new("hidden");
        Dog second = hidden.AddComponent<Dog>();
        hidden.SetActive(false);
        Dog gone = new GameObject("gone").AddComponent<Dog>();
        EngineObject.DestroyImmediate(gone.GameObject);
        // A detached object is left out of the queries below, even the one that includes inactive
        // objects.
        GameObject template = GameObject.CreateDetached("template");
        template.AddComponent<Dog>();

        Assert.Same(first, EngineObject.FindObjectOfType<ISpeaker>());
        Assert.Equal([first], EngineObject.FindObjectsOfType<Animal>());
        Assert.Equal([first, second], EngineObject.FindObjectsOfType<Dog>(includeInactive: true));
        Assert.Null(EngineObject.FindObjectOfType<Stone>());
        // Every object has a transform, so this query shows that the hidden, destroyed and
        // detached objects are all filtered out.
        Assert.Equal(["first"], EngineObject.FindObjectsOfType<Transform>().Select(t => t.Name));
        Assert.Equal(["first"], GameObject.FindActiveObjects().Select(o => o.Name));
    }

    [Fact]
    public void LayersAreCheckedAndNamed()
    {
        GameObject gameObject = new("a") { Layer = 31 };
        // Valid layers run from 0 to 31; both neighbours of that range must throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => gameObject.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => gameObject.Layer = -1);

        Layers.SetName(8, "Cards");
        Assert.Equal(8, Layers.NameToIndex("Cards"));
        Assert.Equal("Cards", Layers.IndexToName(8));
        Assert.Equal(0, Layers.NameToIndex("Default"));
        // An unknown name gives -1 rather than an exception, while a name already used by another
        // layer is refused.
        Assert.Equal(-1, Layers.NameToIndex("Nothing"));
        Assert.Throws<ArgumentException>(() => Layers.SetName(9, "Cards"));
    }

    private static GameObject Child(GameObject parent, string name)
    {
        GameObject child = new(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }
}
