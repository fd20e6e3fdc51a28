/*
 * Checks ray casts against box colliders and the rays a camera makes from screen points. The tests
 * place boxes through one helper in a fresh headless world, cast through the static physics entry
 * point, and compare distances worked out by hand from box placement. The camera test instead
 * sends a world point to the screen and back as a ray.
 */
using System.Numerics;
using Engine.Host;
using Engine.Rendering;

namespace Engine.Tests.Physics;

public class RaycastTests
{
    // Each test starts from a fresh, empty engine world.
    public RaycastTests() => _ = new HeadlessHost();

    /// <summary>
    /// Scale and rotation are nullable because neither Vector3.One nor the identity quaternion can
    /// be a default argument; null picks them here.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3? scale = null, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale ?? Vector3.One;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        return go.AddComponent<BoxCollider>();
    }

    [Fact]
    public void HitsTheNearestBoxTheRayEnters()
    {
        // With unit size the near box starts at 5 - 0.5 = 4.5 and the far one at 9.5. The far box
        // is made first, so creation order cannot give the right answer, and the aside box covers
        // x 2.5 to 3.5, off the ray.
        Box("far", new Vector3(0, 0, 10));
        Box("near", new Vector3(0, 0, 5));
        Box("aside", new Vector3(3, 0, 2));

        Assert.True(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out RaycastHit hit));

        Assert.Equal("near", hit.Collider.GameObject.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Same(hit.Collider.Transform, hit.Transform);
    }

    [Fact]
    public void FollowsTheBoxPlacementAndItsCentreAndSize()
    {
        // Depth 1 scaled by 4 reaches 2 units either way, so the ray enters at 10 - 2 = 8.
        Box("scaled", new Vector3(0, 0, 10), scale: new Vector3(1, 1, 4));
        BoxCollider turned = Box("turned", new Vector3(5, 0, 0), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        turned.size = new Vector3(2, 2, 2);
        // The centre lifts the box to y 2 to 4, so the ray at height 3 meets it and the last one,
        // at height 0, passes below. Turned by 45 degrees, the box of side 2 shows an edge at half
        // its diagonal, 5 - 1.414 = 3.586.
        turned.center = new Vector3(0, 3, 0);

        Assert.True(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out RaycastHit scaled));
        Assert.Equal(8f, scaled.Distance, 4);
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0, 3, 0), Vector3.UnitX), out RaycastHit diamond));
        Assert.Equal(5 - MathF.Sqrt(2), diamond.Distance, 4);
        Assert.False(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _));
    }

    [Fact]
    public void MissesBehindTheOriginBeyondTheLimitFromInsideAndOnInactiveObjects()
    {
        Box("behind", new Vector3(0, 0, -5));
        Box("ahead", new Vector3(0, 0, 5));
        Box("hidden", new Vector3(0, 0, 2)).GameObject.SetActive(false);

        // The limit of 4 falls short of the front face at 4.5, and the inactive box, which would
        // be hit at 1.5, must not count either. The next ray starts inside the box ahead and
        // leaves without a hit.
        Assert.False(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, maxDistance: 4));
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(0, 0, 5), Vector3.UnitY), out _));
        Assert.True(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out RaycastHit hit));
        Assert.Equal("ahead", hit.Collider.GameObject.Name);
    }

    [Theory]
    [InlineData(false, 2, 0, 3)]
    [InlineData(false, -4, 1, -2)]
    [InlineData(true, 2, 0, 3)]
    [InlineData(true, -1, -1, 4)]
    public void ScreenPointRaysPassThroughTheWorldPointSeenThere(bool orthographic, float x, float y, float z)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.Transform.Position = new Vector3(0, 10, -2);
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 3);
        var world = new Vector3(x, y, z);

        Ray ray = camera.ScreenPointToRay(camera.WorldToScreenPoint(world));

        Vector3 toPoint = world - ray.Origin;
        // Taking away the part of toPoint that runs along the ray leaves its distance from the
        // line. This holds only for a direction of length one. The dot product then shows that the
        // point lies in front of the origin, not behind it.
        Vector3 offLine = toPoint - ray.Direction * Vector3.Dot(toPoint, ray.Direction);
        Assert.True(offLine.Length() < 1e-3f, $"the ray passes {offLine.Length()} away");
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0);
    }

    [Fact]
    public void ARayNeedsADirection() => Assert.Throws<ArgumentException>(() => new Ray(Vector3.One, Vector3.Zero));
}
