/*
 * Turns overlaps between colliders into script callbacks. Step hands each tracker the colliders
 * taking part, along with the functions that tell triggers apart, give centres, test a pair and
 * report a phase. The Report methods then build what each side receives and notify both game
 * objects. The two trackers are the only state; they live on between steps until Reset clears
 * them. Because 3D and 2D colliders go to separate trackers, a 3D collider is never paired with a
 * 2D one.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Runs after the <c>FixedUpdate</c>s of each fixed step: finds the contacts of the 3D and the 2D colliders and
/// sends the collision and trigger callbacks to both objects of each contact, enter and stay in contact order,
/// then the exits.
/// </summary>
[WorldState]
internal static class PhysicsContacts
{
    private static readonly ContactTracker<Collider> Contacts3D = new();
    private static readonly ContactTracker<Collider2D> Contacts2D = new();

    /// <summary>
    /// The 2D list is gathered only after the 3D step has returned, so it reflects anything that
    /// step changed.
    /// </summary>
    public static void Step()
    {
        float step = Time.FixedDeltaTime;
        Contacts3D.Step(Live<Collider>(c => c.TakesPart), c => c.IsTrigger, c => c.WorldBounds.Center, Overlap3D, Report3D, step);
        Contacts2D.Step(Live<Collider2D>(c => c.TakesPart), c => c.IsTrigger, c => c.WorldBounds.Center, Overlap2D, Report2D, step);
    }

    public static void Reset()
    {
        Contacts3D.Clear();
        Contacts2D.Clear();
    }

    /// <summary>
    /// ToList takes a snapshot, so the tracker walks a fixed list even if a callback creates,
    /// disables or removes colliders meanwhile.
    /// </summary>
    private static List<T> Live<T>(Func<T, bool> takesPart) where T : Component =>
        EngineObject.FindObjectsOfType<T>().Where(takesPart).ToList();

    private static bool Overlap3D(Collider a, Collider b, out Vector3 point, out Vector3 normal) => a.Overlaps(b, out point, out normal);

    private static bool Overlap2D(Collider2D a, Collider2D b, out Vector3 point, out Vector3 normal) => a.Overlaps(b, out point, out normal);

    /// <summary>
    /// Any phase other than Enter and Stay falls through to the exit callback.
    /// </summary>
    private static Callback Pick(ContactPhase phase, Callback enter, Callback stay, Callback exit) =>
        phase switch { ContactPhase.Enter => enter, ContactPhase.Stay => stay, _ => exit };

    private static void Report3D(ContactPhase phase, Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal, Vector3 velocity)
    {
        if (trigger)
        {
            Callback callback = Pick(phase, Callback.OnTriggerEnter, Callback.OnTriggerStay, Callback.OnTriggerExit);
            // A trigger callback carries only the other collider; point, normal and velocity are
            // dropped.
            a.GameObject.Notify(callback, b);
            b.GameObject.Notify(callback, a);
            return;
        }
        Callback collision = Pick(phase, Callback.OnCollisionEnter, Callback.OnCollisionStay, Callback.OnCollisionExit);
        // An exit has no touching point left, so both sides get an empty array. Otherwise b's copy
        // swaps the colliders and flips the normal: (0, 1, 0) for a becomes (0, -1, 0) for b. The
        // velocity is negated the same way below.
        ContactPoint[] ofA = phase == ContactPhase.Exit ? [] : [new ContactPoint(point, normal, a, b)];
        ContactPoint[] ofB = phase == ContactPhase.Exit ? [] : [new ContactPoint(point, -normal, b, a)];
        a.GameObject.Notify(collision, new Collision(b, velocity, ofA));
        b.GameObject.Notify(collision, new Collision(a, -velocity, ofB));
    }

    private static void Report2D(ContactPhase phase, Collider2D a, Collider2D b, bool trigger, Vector3 point, Vector3 normal, Vector3 velocity)
    {
        if (trigger)
        {
            Callback callback = Pick(phase, Callback.OnTriggerEnter2D, Callback.OnTriggerStay2D, Callback.OnTriggerExit2D);
            a.GameObject.Notify(callback, b);
            b.GameObject.Notify(callback, a);
            return;
        }
        Callback collision = Pick(phase, Callback.OnCollisionEnter2D, Callback.OnCollisionStay2D, Callback.OnCollisionExit2D);
        // The tracker works in 3D vectors for both kinds, so the 2D report drops z here.
        Vector2 at = new(point.X, point.Y), towardsA = new(normal.X, normal.Y), relative = new(velocity.X, velocity.Y);
        ContactPoint2D[] ofA = phase == ContactPhase.Exit ? [] : [new ContactPoint2D(at, towardsA, a, b)];
        ContactPoint2D[] ofB = phase == ContactPhase.Exit ? [] : [new ContactPoint2D(at, -towardsA, b, a)];
        // Unlike Collision, Collision2D takes both colliders: the other one first, then the
        // receiver's own.
        a.GameObject.Notify(collision, new Collision2D(b, a, relative, ofA));
        b.GameObject.Notify(collision, new Collision2D(a, b, -relative, ofB));
    }
}
