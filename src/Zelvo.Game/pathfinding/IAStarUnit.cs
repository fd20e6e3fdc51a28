using Engine.Scripting;

/// <summary>An occupant of a grid cell that may block it.</summary>
[ScriptFacing]
public interface IAStarUnit
{
    void AddIsPassableChange(AStarCallback.IsPassableChangeCallback callback);

    void RemoveIsPassableChange(AStarCallback.IsPassableChangeCallback callback);

    bool isPassable { get; set; }
}
