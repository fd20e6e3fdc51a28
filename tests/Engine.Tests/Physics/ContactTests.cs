/*
 * Checks which contact callbacks colliders raise, in which order and with what data. Probes on the
 * test objects write each callback to the static list Heard and keep the latest Enter record.
 * Tests place objects with Body, move them by setting positions, and advance with Steps, which
 * runs one fixed step per frame so that the list can be predicted step by step. Both 3D and flat
 * 2D colliders are covered.
 */
using System.Numerics;
using Engine.Host;

namespace Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    /// <summary>
    /// The engine creates the probes through AddComponent, so they reach the list as a static. It
    /// outlives a test instance, which is why the constructor clears it.
    /// </summary>
    private static readonly List<string> Heard = [];

    public ContactTests() => Heard.Clear();

    /// <summary>Notes every contact callback as "object.Callback(other)".</summary>
    private sealed class ContactProbe : Behaviour
    {
        /// <summary>
        /// Only Enter callbacks set these records and nothing clears them between tests, so read
        /// them after a step that raised an Enter.
        /// </summary>
        public static Collision? LastCollision;
        public static Collision2D? LastCollision2D;

        private void Note(string callback, Component other) => Heard.Add($"{GameObject.Name}.{callback}({other.GameObject.Name})");

        protected override void OnCollisionEnter(Collision collision) { LastCollision = collision; Note("CollisionEnter", collision.Collider); }
        protected override void OnCollisionStay(Collision collision) => Note("CollisionStay", collision.Collider);
        protected override void OnCollisionExit(Collision collision) => Note("CollisionExit", collision.Collider);
        protected override void OnTriggerEnter(Collider other) => Note("TriggerEnter", other);
        protected override void OnTriggerStay(Collider other) => Note("TriggerStay", other);
        protected override void OnTriggerExit(Collider other) => Note("TriggerExit", other);
        protected override void OnCollisionEnter2D(Collision2D collision) { LastCollision2D = collision; Note("CollisionEnter2D", collision.Collider); }
        protected override void OnCollisionStay2D(Collision2D collision) => Note("CollisionStay2D", collision.Collider);
        protected override void OnCollisionExit2D(Collision2D collision) => Note("CollisionExit2D", collision.Collider);
        protected override void OnTriggerEnter2D(Collider2D other) => Note("TriggerEnter2D", other);
        protected override void OnTriggerStay2D(Collider2D other) => Note("TriggerStay2D", other);
        protected override void OnTriggerExit2D(Collider2D other) => Note("TriggerExit2D", other);
    }

    /// <summary>
    /// Without a probe the object still collides but adds nothing to Heard, nor does it overwrite
    /// the last record.
    /// </summary>
    private static GameObject Body(string name, Vector3 position, bool probe = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        if (probe) go.AddComponent<ContactProbe>();
        return go;
    }

    /// <summary>One fixed step per frame.</summary>
    private void Steps(int count = 1) => host.Step(count, 0.02f);

    /// <summary>
    /// Default boxes and spheres reach half a unit from their centre along X, so two of them meet
    /// at a distance of 1; the rows test just below and just above it.
    /// </summary>
    public static TheoryData<string, string, float, bool> Touching => new()
    {
        { "box", "box", 0.9f, true },
        { "box", "box", 1.1f, false },
        { "sphere", "sphere", 0.9f, true },
        { "sphere", "sphere", 1.1f, false },
        { "sphere", "box", 0.9f, true },
        { "box", "sphere", 1.1f, false },
    };

    [Theory]
    [MemberData(nameof(Touching))]
    public void ShapesTouchWhenTheyOverlap(string first, string second, float distance, bool touching)
    {
        Add(Body("a", Vector3.Zero), first);
        Add(Body("b", new Vector3(distance, 0, 0)), second);

        Steps();

        // Both objects hear about the contact, the one created first before the other.
        string[] expected = touching ? ["a.CollisionEnter(b)", "b.CollisionEnter(a)"] : [];
        Assert.Equal(expected, Heard);
    }

    /// <summary>
    /// Any name other than "box" gives a sphere.
    /// </summary>
    private static Collider Add(GameObject go, string shape) =>
        shape == "box" ? go.AddComponent<BoxCollider>() : go.AddComponent<SphereCollider>();

    [Fact]
    public void ACollisionEntersStaysEachStepAndExitsOnceApart()
    {
        var a = Body("a", Vector3.Zero);
        a.AddComponent<BoxCollider>();
        var b = Body("b", new Vector3(0.5f, 0, 0));
        b.AddComponent<BoxCollider>();

        Steps(2);
        // The first two steps gave Enter and then Stay. After this move the third step gives Exit,
        // and the fourth adds nothing because the contact has ended.
        b.Transform.Position = new Vector3(5, 0, 0);
        Steps(2);

        Assert.Equal(
        [
            "a.CollisionEnter(b)", "b.CollisionEnter(a)",
            "a.CollisionStay(b)", "b.CollisionStay(a)",
            "a.CollisionExit(b)", "b.CollisionExit(a)",
        ], Heard);
    }

    [Fact]
    public void TheRecordNamesTheOtherColliderWithContactsAndRelativeVelocity()
    {
        var a = Body("a", Vector3.Zero);
        a.AddComponent<BoxCollider>();
        var b = Body("b", new Vector3(3, 0, 0), probe: false);
        var other = b.AddComponent<BoxCollider>();
        // This step, with the objects still apart, sets the position from which the next step
        // measures the movement.
        Steps();
        b.Transform.Position = new Vector3(0.8f, 0, 0);

        Steps();

        // Only a carries a probe, so the record is the one seen from a, and its collider is b's.
        var collision = ContactProbe.LastCollision!;
        Assert.Same(other, collision.Collider);
        Assert.Same(b, collision.GameObject);
        Assert.Equal(1, collision.ContactCount);
        // The normal points from the other collider towards the object that receives the record,
        // here from b to a.
        Assert.Equal(-Vector3.UnitX, collision.Contacts[0].Normal);
        // Moving b from 3 to 0.8 in one step of 0.02 seconds is a velocity of -110. The record
        // gives a's velocity less b's, hence +110.
        Assert.Equal(new Vector3(110, 0, 0), collision.RelativeVelocity, new Vector3Tolerance(1e-2f));
    }

    [Fact]
    public void ATriggerHearsEnterStayAndExitWithTheOtherCollider()
    {
        var zone = Body("zone", Vector3.Zero);
        // One trigger is enough: both objects get trigger callbacks, and neither gets a collision
        // callback.
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        var walker = Body("walker", new Vector3(0.2f, 0, 0));
        walker.AddComponent<BoxCollider>();

        Steps(2);
        walker.Transform.Position = new Vector3(4, 0, 0);
        Steps();

        Assert.Equal(
        [
            "zone.TriggerEnter(walker)", "walker.TriggerEnter(zone)",
            "zone.TriggerStay(walker)", "walker.TriggerStay(zone)",
            "zone.TriggerExit(walker)", "walker.TriggerExit(zone)",
        ], Heard);
    }

    [Fact]
    public void DisabledCollidersAndCollidersOfOneObjectDoNotTouch()
    {
        var a = Body("a", Vector3.Zero);
        a.AddComponent<BoxCollider>();
        // The two colliders of a overlap completely but share one object, and b's overlapping
        // collider is disabled, so neither pair may be reported.
        a.AddComponent<SphereCollider>();
        var b = Body("b", Vector3.Zero);
        b.AddComponent<BoxCollider>().Enabled = false;

        Steps();

        Assert.Empty(Heard);
    }

    [Fact]
    public void FlatCollidersRaiseTheTwoDimensionalCallbacks()
    {
        var ground = Body("ground", Vector3.Zero);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(10, 1);
        // The ball lies 7 units away in depth, which flat colliders ignore. At height 0.8 it
        // overlaps the ground, whose top edge is at 0.5.
        var ball = Body("ball", new Vector3(0, 0.8f, 7));
        ball.AddComponent<CircleCollider2D>();
        var coin = Body("coin", new Vector3(3, 0, 0));
        coin.AddComponent<CircleCollider2D>().IsTrigger = true;

        Steps(2);

        // Within a step, callbacks come pair by pair. The ball and the coin are too far apart to
        // meet, so each touches only the ground.
        Assert.Equal(
        [
            "ground.CollisionEnter2D(ball)", "ball.CollisionEnter2D(ground)",
            "ground.TriggerEnter2D(coin)", "coin.TriggerEnter2D(ground)",
            "ground.CollisionStay2D(ball)", "ball.CollisionStay2D(ground)",
            "ground.TriggerStay2D(coin)", "coin.TriggerStay2D(ground)",
        ], Heard);
        // The ball's Enter is the last collision record written, so the normal points up, from the
        // ground to the ball.
        Assert.Equal(Vector2.UnitY, ContactProbe.LastCollision2D!.Contacts[0].Normal);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        /// <summary>
        /// Vectors that differ slightly can still count as equal here, so they must share a hash
        /// code; a constant ensures that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
