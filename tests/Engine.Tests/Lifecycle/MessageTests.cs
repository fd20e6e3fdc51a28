/*
 * Drives a headless host frame by frame and compares the callbacks a probe writes to the shared
 * Journal with an exact expected list. The constructor clears that journal, fixes the screen at
 * 200 by 200, registers an input hook that copies the mouse fields into Input, and places the main
 * camera at z -10. Tests build their objects, step the host directly or through Frame, and then
 * take the journal. The last test leaves the journal out and calls the animator directly.
 */
using System.Numerics;
using Engine.Host;
using Engine.Rendering;

namespace Engine.Tests.Lifecycle;

/// <summary>The mouse-over-collider and visibility callbacks, required components and the animator's evaluation.</summary>
public sealed class MessageTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    private Vector2 mouse;
    private bool held;

    public MessageTests()
    {
        Journal.Clear();
        Screen.SetSize(200, 200);
        // The hook reads the two fields when it runs, not when it is registered, so a test changes
        // the input by changing the fields before a step.
        FrameLoop.AddInputHook(() =>
        {
            Input.SetMousePosition(mouse);
            Input.SetMouseButton(MouseButton.Left, held);
        });
        var camera = new GameObject("camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
    }

    private sealed class MouseProbe : Behaviour
    {
        private void Note(string callback) => Journal.Write($"{GameObject.Name}.{callback}");

        protected override void OnMouseDown() => Note("Down");
        protected override void OnMouseDrag() => Note("Drag");
        protected override void OnMouseEnter() => Note("Enter");
        protected override void OnMouseExit() => Note("Exit");
        protected override void OnMouseOver() => Note("Over");
        protected override void OnMouseUp() => Note("Up");
        protected override void OnMouseUpAsButton() => Note("UpAsButton");
        protected override void OnBecameVisible() => Note("Visible");
        protected override void OnBecameInvisible() => Note("Invisible");
    }

    private void Frame(float x, float y, bool down)
    {
        // Both fields must be set before the step, because the input hook reads them while the
        // frame runs.
        mouse = new Vector2(x, y);
        held = down;
        host.Step();
    }

    private static GameObject Target(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        go.AddComponent<MouseProbe>();
        return go;
    }

    [Fact]
    public void HoverPressDragAndReleaseOverTheSameColliderEndAsAButton()
    {
        Target("card", Vector3.Zero);

        // The screen centre (100, 100) lies over the collider at the origin and the corner (0, 0)
        // misses it, so this first frame adds nothing to the journal.
        Frame(0, 0, false);
        Frame(100, 100, false);
        Frame(100, 100, true);
        Frame(100, 100, true);
        Frame(100, 100, false);
        Frame(0, 0, false);

        // Each row is one frame. Over comes before the button callback, the press frame gives Down
        // without Drag, and the release frame gives Up without Drag.
        Assert.Equal(
        [
            "card.Enter", "card.Over",
            "card.Over", "card.Down",
            "card.Over", "card.Drag",
            "card.Over", "card.Up", "card.UpAsButton",
            "card.Exit",
        ], Journal.Take());
    }

    [Fact]
    public void AReleaseAwayFromThePressedColliderIsAnUpButNoButton()
    {
        Target("card", Vector3.Zero);

        // Hover and press arrive in one frame here. When the pointer then leaves with the button
        // held, the card hears Exit but still gets Drag, and later Up, because it was the one
        // pressed.
        Frame(100, 100, true);
        Frame(0, 0, true);
        Frame(0, 0, false);

        Assert.Equal(["card.Enter", "card.Over", "card.Down", "card.Exit", "card.Drag", "card.Up"], Journal.Take());
    }

    [Fact]
    public void RenderersBecomeVisibleAndInvisibleAsTheyEnterAndLeaveTheView()
    {
        var go = new GameObject("tree");
        go.AddComponent<MeshFilter>().SharedMesh = new Mesh { Vertices = [new(-1, -1, 0), new(1, -1, 0), new(0, 1, 0)] };
        go.AddComponent<MeshRenderer>();
        go.AddComponent<MouseProbe>();

        host.Step();
        // A second step with nothing changed shows that Visible is raised on the change only, not
        // once per frame.
        host.Step();
        go.Transform.Position = new Vector3(500, 0, 0);
        host.Step();
        go.Transform.Position = Vector3.Zero;
        // The tree is back in view but its renderer is off in the same step, so it stays invisible
        // and no second Invisible is written. Enabling it then gives the last Visible.
        go.GetComponent<MeshRenderer>()!.Enabled = false;
        host.Step();
        go.GetComponent<MeshRenderer>()!.Enabled = true;
        host.Step();

        Assert.Equal(["tree.Visible", "tree.Invisible", "tree.Visible"], Journal.Take());
    }

    [RequireComponent(typeof(Animator))]
    private sealed class NeedsAnimator : Behaviour;

    [Fact]
    public void AddingAComponentAddsWhatItRequiresOnceAndAZeroStepAppliesThePoseInPlace()
    {
        var go = new GameObject("hero");
        var animator = go.AddComponent<Animator>();
        var poses = new List<float>();
        animator.Evaluated += a => poses.Add(a.PlaybackTime);
        go.AddComponent<NeedsAnimator>();
        var bare = new GameObject("bare");
        bare.AddComponent<NeedsAnimator>();

        animator.Update(0.5f);
        // A zero step leaves the playback time at 0.5 but still raises Evaluated, hence the second
        // 0.5 in the list.
        animator.Update(0f);

        // The hero already had an animator, so the requirement added no second one; the bare
        // object had none and received it.
        Assert.Single(go.GetComponents<Animator>());
        Assert.NotNull(bare.GetComponent<Animator>());
        Assert.Equal([0.5f, 0.5f], poses);
    }
}
