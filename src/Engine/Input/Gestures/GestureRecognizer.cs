using System.Numerics;

namespace Engine;

/// <summary>
/// Recognizes one gesture from the touches the gesture service feeds it each frame. A gesture is tracked while
/// the number of touches lies within the recognizer's range; it begins once the recognizer's own test passes,
/// executes each frame after, and ends when the touches lift (or their number leaves the range).
/// <see cref="StateUpdated"/> is raised on each of these changes and on every executing frame.
/// </summary>
public abstract class GestureRecognizer
{
    public GestureRecognizerState State { get; private set; } = GestureRecognizerState.Possible;
    public int MinimumNumberOfTouchesToTrack { get; set; } = 1;
    public int MaximumNumberOfTouchesToTrack { get; set; } = 1;

    /// <summary>The centre of the tracked touches, in pixels.</summary>
    public Vector2 Focus { get; private set; }

    public event Action<GestureRecognizer>? StateUpdated;

    /// <summary>Takes one frame's touches; <paramref name="mayBegin"/> is false while another gesture that excludes this one executes.</summary>
    internal void Process(IReadOnlyList<Vector2> touches, bool mayBegin)
    {
        var tracked = touches.Count >= MinimumNumberOfTouchesToTrack && touches.Count <= MaximumNumberOfTouchesToTrack;
        if (!tracked)
        {
            if (State is GestureRecognizerState.Began or GestureRecognizerState.Executing) SetState(GestureRecognizerState.Ended);
            else if (State != GestureRecognizerState.Possible) State = GestureRecognizerState.Possible;
            Forget();
            return;
        }
        var focus = touches.Aggregate(Vector2.Zero, (sum, t) => sum + t) / touches.Count;
        if (State is GestureRecognizerState.Ended or GestureRecognizerState.Failed) State = GestureRecognizerState.Possible;
        if (State == GestureRecognizerState.Possible)
        {
            if (!Track(touches, focus, started: false) || !mayBegin) return;
            Focus = focus;
            SetState(GestureRecognizerState.Began);
            return;
        }
        Track(touches, focus, started: true);
        Focus = focus;
        SetState(GestureRecognizerState.Executing);
    }

    /// <summary>Follows the touches; before the gesture has started, true once it should start.</summary>
    protected abstract bool Track(IReadOnlyList<Vector2> touches, Vector2 focus, bool started);

    /// <summary>Drops what was tracked of the last gesture.</summary>
    protected abstract void Forget();

    private void SetState(GestureRecognizerState state)
    {
        State = state;
        StateUpdated?.Invoke(this);
    }
}
