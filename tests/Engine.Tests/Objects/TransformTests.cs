/*
 * Checks the transform hierarchy: sibling order, path lookup, the combination of local values into
 * world values, re-parenting and Euler angles. Tests build small trees with Child, change local or
 * world values and compare the results through AssertClose, since rotations bring rounding errors.
 * A second class covers replacing an object's transform by a derived kind. No test steps the host,
 * so every change must be visible as soon as the setter returns.
 */
using System.Numerics;
using Engine.Host;

namespace Engine.Tests.Objects;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ChildrenKeepTheirOrderAndSiblingIndex()
    {
        Transform parent = new GameObject("p").Transform;
        Transform a = Child(parent, "a");
        Transform b = Child(parent, "b");
        Transform c = Child(parent, "c");

        // Moving a to the end turns a, b, c into b, c, a, which puts it at index 2. Moving c to
        // index 0 then gives c, b, a.
        a.SetAsLastSibling();
        Assert.Equal([b, c, a], Children(parent));
        Assert.Equal(2, a.GetSiblingIndex());
        c.SetSiblingIndex(0);
        Assert.Equal([c, b, a], Children(parent));
        Assert.Same(b, parent.GetChild(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.GetChild(3));
    }

    [Fact]
    public void RootsKeepTheirOrderInTheScene()
    {
        GameObject a = new("a");
        GameObject b = new("b");
        // An object without a parent is ordered among the roots of its scene, so the sibling calls
        // work on it as well.
        a.Transform.SetAsLastSibling();
        Assert.Equal([b, a], SceneManager.GetActiveScene().GetRootGameObjects());
        Assert.Equal(1, a.Transform.GetSiblingIndex());
    }

    [Fact]
    public void FindFollowsNamesAndPaths()
    {
        Transform root = new GameObject("root").Transform;
        Transform a = Child(root, "a");
        Transform b = Child(a, "b");
        Transform c = Child(b, "c");
        Child(root, "b");

        Assert.Same(a, root.Find("a"));
        Assert.Same(c, root.Find("a/b/c"));
        // A plain name is looked up among direct children only: c lies three levels down and is
        // found by its full path alone.
        Assert.Null(root.Find("c"));
        Assert.Null(root.Find("a/x"));
        Assert.True(c.IsChildOf(root));
        // A transform counts as a child of itself, which callers must allow for when they test for
        // real descendants.
        Assert.True(c.IsChildOf(c));
        Assert.False(root.IsChildOf(c));
        Assert.Same(root, c.Root);
    }

    [Fact]
    public void AParentCannotMoveBelowItself()
    {
        Transform root = new GameObject("root").Transform;
        Transform child = Child(root, "child");
        Assert.Throws<ArgumentException>(() => root.SetParent(child));
        // Setting a transform as its own parent is refused like any other loop, since walking up
        // the parents would never end.
        Assert.Throws<ArgumentException>(() => root.SetParent(root));
    }

    [Fact]
    public void WorldValuesCombineEveryParent()
    {
        Transform parent = new GameObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        Transform child = Child(parent, "c", keepWorld: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The child's (0, 0, 1) is scaled by 2 to (0, 0, 2), turned by 90 degrees about Y to (2,
        // 0, 0) and moved by 10 to (12, 0, 0).
        AssertClose(new Vector3(12, 0, 0), child.Position);
        AssertClose(new Vector3(2, 2, 2), child.LossyScale);
        AssertClose(child.Position, child.LocalToWorldMatrix.Translation);

        child.Position = new Vector3(10, 4, 0);
        // The setter runs the same steps backwards: (10, 4, 0) less the parent's position is (0,
        // 4, 0), the turn about Y leaves it alone, and halving gives (0, 2, 0).
        AssertClose(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Theory]
    [InlineData("grandparent moves")]
    [InlineData("grandparent turns")]
    [InlineData("grandparent scales")]
    [InlineData("parent placed in the world")]
    [InlineData("parent moves under another root")]
    [InlineData("parent leaves its parent")]
    [InlineData("child moves twice")]
    public void AWorldMatrixReadEarlierFollowsEveryLaterChangeAbove(string change)
    {
        Transform grandparent = new GameObject("g").Transform;
        Transform parent = Child(grandparent, "p", keepWorld: false);
        Transform child = Child(parent, "c", keepWorld: false);
        Transform other = new GameObject("o").Transform;
        other.LocalPosition = new Vector3(0, 7, 0);
        parent.LocalPosition = new Vector3(1, 0, 0);
        child.LocalPosition = new Vector3(0, 0, 1);
        // Reading the matrix before the change matters: a stored result that is not renewed
        // afterwards would show up in the comparison below.
        _ = child.LocalToWorldMatrix;

        switch (change)
        {
            case "grandparent moves": grandparent.LocalPosition = new Vector3(5, 0, 0); break;
            case "grandparent turns": grandparent.LocalEulerAngles = new Vector3(0, 90, 0); break;
            case "grandparent scales": grandparent.LocalScale = new Vector3(3, 3, 3); break;
            case "parent placed in the world": parent.Position = new Vector3(0, -4, 0); break;
            case "parent moves under another root": parent.SetParent(other, keepWorld: false); break;
            case "parent leaves its parent":
                grandparent.LocalPosition = new Vector3(5, 0, 0);
                // The second read takes in the grandparent's move, so leaving the parent must undo
                // an offset that was already seen.
                _ = child.LocalToWorldMatrix;
                parent.SetParent(null, keepWorld: false);
                break;
            case "child moves twice":
                child.LocalPosition = new Vector3(0, 0, 2);
                // The second move comes with no read in between, so the last value must win even
                // if the first one already marked the matrix as out of date.
                child.LocalPosition = new Vector3(0, 0, 3);
                break;
        }

        // Works out the world matrix afresh from local matrices alone. The local matrix stands on
        // the left because System.Numerics transforms row vectors, so the child's own step is
        // applied first.
        static Matrix4x4 World(Transform t) => t.Parent is null ? t.LocalMatrix : t.LocalMatrix * World(t.Parent);
        var expected = World(child);
        Assert.Equal(expected, child.LocalToWorldMatrix);
        AssertClose(expected.Translation, child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldOrLocalPlacement(bool keepWorld)
    {
        Transform parent = new GameObject("p").Transform;
        parent.LocalPosition = new Vector3(5, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        Transform moved = new GameObject("m").Transform;
        moved.LocalPosition = new Vector3(1, 2, 3);
        moved.LocalEulerAngles = new Vector3(10, 20, 30);

        moved.SetParent(parent, keepWorld);

        // With keepWorld the local values absorb the parent's placement: a world scale of one
        // below a parent scaled by 2 means a local scale of 0.5. Without it the local values stay
        // and the world placement changes.
        if (keepWorld)
        {
            AssertClose(new Vector3(1, 2, 3), moved.Position);
            AssertClose(new Vector3(10, 20, 30), moved.EulerAngles);
            AssertClose(Vector3.One, moved.LossyScale);
        }
        else
        {
            AssertClose(new Vector3(1, 2, 3), moved.LocalPosition);
            AssertClose(new Vector3(10, 20, 30), moved.LocalEulerAngles);
            AssertClose(Vector3.One, moved.LocalScale);
        }
    }

    /// <summary>
    /// X stays within 90 degrees of level in every row (350 is -10), where the same angles can be
    /// read back. Steeper values have a second, equally valid set of angles.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(80, 270, 5)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        Transform transform = new GameObject("a").Transform;
        transform.LocalEulerAngles = new Vector3(x, y, z);
        AssertClose(new Vector3(x, y, z), transform.LocalEulerAngles);
    }

    [Fact]
    public void EulerAnglesApplyZThenXThenY()
    {
        Transform transform = new GameObject("a").Transform;
        // The order decides the result: turning Y first would carry +Z to +X, where the X turn
        // leaves it, giving (1, 0, 0) instead.
        transform.LocalEulerAngles = new Vector3(90, 90, 0);
        // Z first (none), then X turns +Z to -Y... expressed through the matrix: (0,0,1) -> X 90 -> (0,-1,0) -> Y 90 -> (0,-1,0).
        AssertClose(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, transform.LocalRotation));
        // Here Z must come before Y: with Y first, +X would go to -Z and the Z turn would leave it
        // there.
        transform.LocalEulerAngles = new Vector3(0, 90, 90);
        // (1,0,0) -> Z 90 -> (0,1,0) -> Y 90 -> (0,1,0).
        AssertClose(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, transform.LocalRotation));
    }

    /// <summary>
    /// With X at 90 or 270 degrees, Y and Z turn about the same axis, so many angle pairs describe
    /// one rotation. The test therefore compares turned axes and not the angles.
    /// </summary>
    [Theory]
    [InlineData(90, 0, 30)]
    [InlineData(270, 0, 30)]
    [InlineData(90, 40, 0)]
    public void StraightUpOrDownStillGivesTheSameRotation(float x, float y, float z)
    {
        Quaternion rotation = Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180, x * MathF.PI / 180, z * MathF.PI / 180);
        Transform transform = new GameObject("a").Transform;
        transform.LocalRotation = rotation;
        // Not a no-op: the getter derives angles from the rotation and the setter builds a new
        // rotation from them.
        transform.LocalEulerAngles = transform.LocalEulerAngles;
        foreach (Vector3 axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            AssertClose(Vector3.Transform(axis, rotation), Vector3.Transform(axis, transform.LocalRotation));
    }

    [Fact]
    public void AChildJoinsItsParentsSceneAndActivation()
    {
        GameObject template = GameObject.CreateDetached("template");
        GameObject part = new("part");
        // The part starts as an active root of the active scene; joining the detached template
        // takes it out of that scene and makes it inactive in the hierarchy.
        part.Transform.SetParent(template.Transform);

        Assert.False(part.ActiveInHierarchy);
        Assert.False(part.Scene.IsValid);
        Assert.DoesNotContain(part, SceneManager.GetActiveScene().GetRootGameObjects());
    }

    /// <summary>
    /// With keepWorld left true, a new child keeps its world placement, so its local values offset
    /// the parent's. Tests that reason from local values pass false.
    /// </summary>
    private static Transform Child(Transform parent, string name, bool keepWorld = true)
    {
        Transform child = new GameObject(name).Transform;
        child.SetParent(parent, keepWorld);
        return child;
    }

    private static Transform[] Children(Transform parent) =>
        Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild).ToArray();

    /// <summary>
    /// Allows a distance of 0.001, which covers float rounding but not a wrong axis or order.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}

/// <summary>
/// Adds a derived transform to an object that already has a plain one and checks that it takes over
/// the place in the hierarchy, the local position and the first slot among the components.
/// </summary>
public sealed class TransformReplacementTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class PanelTransform : Transform;

    [Fact]
    public void AddingATransformKindReplacesThePlainTransformInPlace()
    {
        Transform parent = new GameObject("p").Transform;
        GameObject gameObject = new("a");
        Transform plain = gameObject.Transform;
        plain.SetParent(parent);
        plain.LocalPosition = new Vector3(1, 2, 3);
        // Parent, position and child are all set before the replacement, so each link has to be
        // carried over in both directions.
        new GameObject("c").Transform.SetParent(plain);

        PanelTransform panel = gameObject.AddComponent<PanelTransform>();

        Assert.Same(panel, gameObject.Transform);
        // The old transform ends up destroyed, so references taken before the replacement must be
        // fetched again.
        Assert.True(plain.IsNull());
        Assert.Same(parent, panel.Parent);
        Assert.Same(panel, parent.GetChild(0));
        Assert.Same(panel, panel.GetChild(0).Parent);
        Assert.Equal(new Vector3(1, 2, 3), panel.LocalPosition);
        Assert.Same(panel, gameObject.GetComponents<Component>()[0]);
        // Only the plain transform can be replaced this way; adding the same kind again throws.
        Assert.Throws<InvalidOperationException>(() => gameObject.AddComponent<PanelTransform>());
    }
}
