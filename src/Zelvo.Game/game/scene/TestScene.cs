/*
 * Gestures become motion in two stages joined by the velocity fields. The recognizers registered
 * in OnEnable call back while the fingers move, and those callbacks change a velocity but no
 * transform. Update then applies the turn and zoom velocities to the transforms once per frame and
 * shrinks them, so motion coasts on after the fingers lift. OnDisable takes the recognizers out of
 * the shared gesture service, which pairs with the registration at the next enable.
 */
using System.Numerics;
using Engine;
using Engine.Content;

/// <summary>
/// A gesture-driven camera prototype: a drag turns <see cref="Target"/> about the world up axis, a pinch moves
/// <see cref="CameraTarget"/> along its forward axis, and both velocities fade each frame. A two-finger vertical
/// drag (the tilt) is accumulated but moves nothing. The recognizers are made at every enable and dropped at every disable.
/// </summary>
[ContentType]
public sealed class TestScene : Behaviour
{
    public const int SceneFrameRate = 60;
    public const float PanFactor = 200;
    public const float TiltFactor = 25;
    public const float ZoomFactor = 100;
    public const float ZoomDampening = 0.5f;

    public Transform? Target;
    public Transform? CameraTarget;
    public float PanSpeed = -1;
    public float TiltSpeed = -1;
    public float TiltThreadhold = 0.5f;
    public float ZoomSpeed = 1;
    public float RotateSpeed = 1;
    /// <summary>
    /// Kept per frame, not per second: a turn of 1 degree is followed by 0.95, then 0.9025, about
    /// 20 degrees in all if no new drag comes. ZoomDampening of 0.5 ends a zoom after about twice
    /// its first step.
    /// </summary>
    public float Dampening = 0.95f;

    [NonSerialized]
    public Vector3 moveVelocity;
    [NonSerialized]
    public float tiltVelocity;
    [NonSerialized]
    public float angularVelocity;
    [NonSerialized]
    public Vector3 zoomVelocity;

    public PanGestureRecognizer? PanGesture { get; set; }
    public PanGestureRecognizer? TiltGesture { get; set; }
    public ScaleGestureRecognizer? ScaleGesture { get; set; }
    public RotateGestureRecognizer? RotateGesture { get; set; }

    protected override void Start() => Application.TargetFrameRate = SceneFrameRate;

    protected override void OnEnable()
    {
        Target ??= Transform;
        PanGesture = new PanGestureRecognizer();
        PanGesture.StateUpdated += PanGestureCallback;
        GestureService.Add(PanGesture);
        // Equal minimum and maximum touch counts restrict the tilt to exactly two fingers. The
        // threshold here holds until the first Update, which copies TiltThreadhold over it.
        TiltGesture = new PanGestureRecognizer { ThresholdUnits = 0.5f, MinimumNumberOfTouchesToTrack = 2, MaximumNumberOfTouchesToTrack = 2 };
        TiltGesture.StateUpdated += TiltGestureCallback;
        GestureService.Add(TiltGesture);
        ScaleGesture = new ScaleGestureRecognizer();
        ScaleGesture.StateUpdated += ScaleGestureCallback;
        GestureService.Add(ScaleGesture);
        RotateGesture = new RotateGestureRecognizer();
        RotateGesture.StateUpdated += RotateGestureCallback;
        GestureService.Add(RotateGesture);
        // Simultaneous use is granted pair by pair, so three calls cover pan, pinch and rotation;
        // the tilt is in no pair.
        GestureService.AllowSimultaneous(PanGesture, ScaleGesture);
        GestureService.AllowSimultaneous(PanGesture, RotateGesture);
        GestureService.AllowSimultaneous(ScaleGesture, RotateGesture);
    }

    protected override void OnDisable()
    {
        // Without a gesture service there is nothing to unregister from, so this leaves early.
        if (!GestureService.Exists) return;
        foreach (var recognizer in new GestureRecognizer?[] { PanGesture, TiltGesture, ScaleGesture, RotateGesture })
            if (recognizer is not null) GestureService.Remove(recognizer);
    }

    public void PanGestureCallback(GestureRecognizer gesture)
    {
        // Adds degrees per frame; the frame time is already included here, so Update must not
        // multiply by it again. A device-unit delta of 0.3 in a frame of 1/60 s adds 0.3 / 60 * 1
        // * 200 = 1 degree.
        if (gesture.State == GestureRecognizerState.Executing && gesture is PanGestureRecognizer pan)
            angularVelocity += GestureService.DeviceUnits(pan.DeltaX) * Time.DeltaTime * RotateSpeed * PanFactor;
    }

    public void TiltGestureCallback(GestureRecognizer gesture)
    {
        if (gesture.State == GestureRecognizerState.Executing && gesture is PanGestureRecognizer tilt)
            tiltVelocity += GestureService.DeviceUnits(tilt.DeltaY) * Time.DeltaTime * TiltSpeed * TiltFactor;
    }

    /// <summary>Sets the zoom velocity from the pinch; it is not written to the console, which every pinch frame would flood.</summary>
    public void ScaleGestureCallback(GestureRecognizer gesture)
    {
        if (gesture.State != GestureRecognizerState.Executing || gesture is not ScaleGestureRecognizer scale) return;
        var camera = CameraTarget ?? throw new InvalidOperationException($"{Name}: {nameof(TestScene)} has no camera target.");
        // Assigned, not added, so each pinch update replaces what was left of the last one. The
        // direction is the camera's forward axis at this moment.
        zoomVelocity = camera.Forward * scale.ScaleMultiplierRange * Time.DeltaTime * ZoomSpeed * ZoomFactor;
    }

    public void RotateGestureCallback(GestureRecognizer gesture)
    {
    }

    protected override void Update()
    {
        if (TiltGesture is not null) TiltGesture.ThresholdUnits = TiltThreadhold;
        // Required in every frame, pinch or not; unlike Target it has no fallback, and the throw
        // comes before any movement.
        var camera = CameraTarget ?? throw new InvalidOperationException($"{Name}: {nameof(TestScene)} has no camera target.");
        camera.Position += zoomVelocity;
        var target = Target ?? Transform;
        // The new turn stands on the left, so it is applied after the existing rotation and stays
        // about the world's Y axis however the target is tilted.
        target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angularVelocity * MathF.PI / 180f) * target.Rotation;
        // Damping follows the movement, so a velocity set by a callback acts once at full
        // strength.
        moveVelocity *= Dampening;
        tiltVelocity *= Dampening;
        angularVelocity *= Dampening;
        zoomVelocity *= ZoomDampening;
    }
}
