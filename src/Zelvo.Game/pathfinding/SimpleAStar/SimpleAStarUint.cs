/*
 * Keeps one occupant's world position, passability and pass cost, each paired with its own
 * parameterless event. A setter compares, stores and then fires, so a handler that reads the
 * getters sees the new value. SimpleAStarNode depends on that order: it subscribes to the
 * passability and cost events and recomputes its cell from GetIsPassable and GetPassCost.
 */
namespace SimpleAStarPathFind;

/// <summary>An occupant that is passable from creation; each setter fires its event only on a change.</summary>
public sealed class SimpleAStarUint : ISimpleAStarUnit
{
    private Action? OnWorldPosChangedEvent;
    /// <summary>
    /// Because both coordinates start at -1, a first SetWorldPos(-1, -1) counts as no change and
    /// fires nothing, while SetWorldPos(0, 0) fires.
    /// </summary>
    private int mWorldPosX = -1;
    private int mWorldPosY = -1;
    private Action? OnIsPassableChangedEvent;
    private bool mIsPassable = true;
    private Action? OnPassCostChangedEvent;
    private int mPassCost;

    public void SetWorldPos(int x, int y)
    {
        if (x == mWorldPosX && y == mWorldPosY)
        {
            return;
        }
        mWorldPosX = x;
        mWorldPosY = y;
        // Fires once per move, after both coordinates are stored, so no handler reads a
        // half-updated position.
        OnWorldPosChangedEvent?.Invoke();
    }

    public int GetWorldPosX() => mWorldPosX;

    public int GetWorldPosY() => mWorldPosY;

    public void SetIsPassable(bool isPassable)
    {
        if (isPassable == mIsPassable)
        {
            return;
        }
        mIsPassable = isPassable;
        OnIsPassableChangedEvent?.Invoke();
    }

    public bool GetIsPassable() => mIsPassable;

    public void SetPassCost(int costNum)
    {
        if (costNum == mPassCost)
        {
            return;
        }
        mPassCost = costNum;
        OnPassCostChangedEvent?.Invoke();
    }

    public int GetPassCost() => mPassCost;

    public void AddWorldPosChangedEvent(Action callback) => OnWorldPosChangedEvent += callback;

    public void RemoveWorldPosChangedEvent(Action callback) => OnWorldPosChangedEvent -= callback;

    public void AddIsPassableChangedEvent(Action callback) => OnIsPassableChangedEvent += callback;

    public void RemoveIsPassableChangedEvent(Action callback) => OnIsPassableChangedEvent -= callback;

    public void AddPassCostChangedEvent(Action callback) => OnPassCostChangedEvent += callback;

    public void RemovePassCostChangedEvent(Action callback) => OnPassCostChangedEvent -= callback;
}
