/*
 * Drives UIJoystick with simulated mouse and touch input and checks the knob, the base and the
 * reported offsets. A press moves the base to the pressed point, and the knob then shows the
 * pointer's offset from there, limited to the move radius. Each call to the stage supplies the
 * input for one step, so the order of calls is the gesture. The touch tests cover which finger
 * owns the stick and how it is let go.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static Zelvo.Tests.UI.UiStage;

namespace Zelvo.Tests.UI;

public sealed class JoystickTests
{
    /// <summary>
    /// The test never assigns this position to the stick; it is where the component itself puts the
    /// base on a mouse release, not where the constructor placed it.
    /// </summary>
    private static readonly Vector2 ResetPosition = new(1467, -273);
    private readonly UiStage stage = new();
    private readonly UIJoystick stick;
    private readonly RectTransform knob;
    private readonly RectTransform stickBase;
    private readonly List<Vector2> reported = [];

    public JoystickTests()
    {
        var area = stage.Image("stick", 0, 0, 200, 200);
        stickBase = stage.Rect("base", 0, 0, 100, 100);
        // The knob is a child of the base, so its anchored position is the offset from the base.
        knob = stage.Rect("knob", 0, 0, 20, 20, stickBase.Transform);
        stick = area.GameObject.AddComponent<UIJoystick>();
        stick.knod = knob;
        stick.joystickBackground = stickBase;
        stick.moveRadius = 100;
        stick.onChange = reported.Add;
    }

    /// <summary>
    /// Offsets longer than 100 are shortened along their direction: (300, 0) becomes (100, 0).
    /// (-60, 80) is exactly 100 long and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(300f, 0f, 100f, 0f)]
    [InlineData(30f, -40f, 30f, -40f)]
    [InlineData(-60f, 80f, -60f, 80f)]
    [InlineData(0f, -250f, 0f, -100f)]
    public void TheKnobFollowsTheOffsetFromThePressPointWithinTheRadius(float dx, float dy, float x, float y)
    {
        stage.Mouse(50, 50, down: true);
        stage.Mouse(50 + dx, 50 + dy, down: true);

        Assert.Equal(new Vector2(x, y), reported[^1]);
        Assert.Equal(new Vector2(x, y), knob.AnchoredPosition);
    }

    [Fact]
    public void APressMovesTheBaseThereAndReportsTheCentreAndATinyMoveChangesNothing()
    {
        stage.Mouse(60, 70, down: true);
        // A move of 0.05 on both axes is too small to be reported, so the press's zero remains the
        // single entry.
        stage.Mouse(60.05f, 70.05f, down: true);

        Assert.Equal(new Vector3(60, 70, 0), stickBase.Position);
        Assert.Equal([Vector2.Zero], reported);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
    }

    [Fact]
    public void ReleasingTheMouseOutsideCentresTheKnobAndPutsTheBaseBack()
    {
        stage.Mouse(50, 50, down: true);
        // This point is far outside the 200 x 200 area; the drag and the release must still count.
        stage.Mouse(700, 500, down: true);
        stage.Mouse(700, 500);

        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
        Assert.Equal(Vector2.Zero, reported[^1]);
        Assert.Equal(ResetPosition, stickBase.AnchoredPosition);
    }

    [Fact]
    public void WhileOneFingerHoldsTheStickASecondFingersPressAndReleaseAreIgnored()
    {
        stage.Fingers(Finger(0, TouchPhase.Began, 50, 50));
        // The second finger lands inside the stick's area, so only the first finger's hold keeps
        // it out. The knob ends at (80 - 50, 90 - 50) = (30, 40).
        stage.Fingers(Finger(0, TouchPhase.Moved, 80, 50), Finger(1, TouchPhase.Began, 150, 150));
        stage.Fingers(Finger(0, TouchPhase.Moved, 80, 90), Finger(1, TouchPhase.Ended, 150, 150));

        Assert.Equal(new Vector2(30, 40), knob.AnchoredPosition);
        Assert.Equal(new Vector3(50, 50, 0), stickBase.Position);
    }

    [Fact]
    public void TheStickFollowsItsOwnFingerWhenAnEarlierFingerLifts()
    {
        // The first finger starts outside the area and so doesn't take the stick. Once it has
        // lifted, finger 1 comes first in the list, so the stick must follow the finger's id, not
        // its place.
        stage.Fingers(Finger(0, TouchPhase.Began, 700, 500));
        stage.Fingers(Finger(0, TouchPhase.Stationary, 700, 500), Finger(1, TouchPhase.Began, 50, 50));
        stage.Fingers(Finger(0, TouchPhase.Ended, 700, 500), Finger(1, TouchPhase.Moved, 50, 60));
        stage.Fingers(Finger(1, TouchPhase.Moved, 70, 50));

        Assert.Equal(new Vector2(20, 0), knob.AnchoredPosition);
    }

    [Theory]
    [InlineData(TouchPhase.Ended)]
    [InlineData(TouchPhase.Canceled)]
    public void AnEndedOrCancelledTouchLetsGo(TouchPhase phase)
    {
        stage.Fingers(Finger(0, TouchPhase.Began, 50, 50));
        stage.Fingers(Finger(0, TouchPhase.Moved, 90, 50));
        stage.Fingers(Finger(0, phase, 90, 50));
        stage.Fingers();
        // A new finger with another id can take the stick only if the old one was released;
        // otherwise it would be ignored as a second finger.
        stage.Fingers(Finger(3, TouchPhase.Began, 20, 20));
        stage.Fingers(Finger(3, TouchPhase.Moved, 20, 40));

        Assert.Equal(new Vector2(0, 20), knob.AnchoredPosition);
    }

    [Fact]
    public void ATouchThatVanishesWithoutEndingCentresTheKnobButLeavesTheBase()
    {
        stage.Fingers(Finger(0, TouchPhase.Began, 50, 50));
        stage.Fingers(Finger(0, TouchPhase.Moved, 90, 50));
        // The finger disappears with no Ended or Canceled phase. The knob is centred, but the base
        // stays at the press point, unlike after a mouse release.
        stage.Fingers();

        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
        Assert.Equal(new Vector3(50, 50, 0), stickBase.Position);
    }
}
