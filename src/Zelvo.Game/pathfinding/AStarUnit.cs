/*
 * Keeps one passability flag and passes its changes to subscribers through a private
 * AStarCallback.
 */
using Engine.Scripting;

/// <summary>An occupant that blocks from creation and tells its cells when its passability changes.</summary>
[ScriptFacing]
public sealed class AStarUnit : IAStarUnit
{
    private bool _isPassable;
    private readonly AStarCallback aStarCallback = new();

    public bool isPassable
    {
        get => _isPassable;
        set
        {
            // The flag starts false, so assigning false to a new unit notifies nobody.
            if (_isPassable == value)
            {
                return;
            }
            // Stored before the callbacks run, so a subscriber reading isPassable sees the new
            // value.
            _isPassable = value;
            aStarCallback.InvokeIsPassableChange();
        }
    }

    public void AddIsPassableChange(AStarCallback.IsPassableChangeCallback callback) => aStarCallback.OnIsPassableChange += callback;

    public void RemoveIsPassableChange(AStarCallback.IsPassableChangeCallback callback) => aStarCallback.OnIsPassableChange -= callback;
}
