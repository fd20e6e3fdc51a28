namespace SimpleAStarPathFind;

/// <summary>An occupant with a world position, a passability and a pass cost, each with its change event.</summary>
public interface ISimpleAStarUnit
{
    void SetWorldPos(int x, int y);

    int GetWorldPosX();

    int GetWorldPosY();

    void SetIsPassable(bool isPassable);

    bool GetIsPassable();

    void SetPassCost(int costNum);

    int GetPassCost();

    void AddWorldPosChangedEvent(Action callback);

    void RemoveWorldPosChangedEvent(Action callback);

    void AddIsPassableChangedEvent(Action callback);

    void RemoveIsPassableChangedEvent(Action callback);

    void AddPassCostChangedEvent(Action callback);

    void RemovePassCostChangedEvent(Action callback);
}
