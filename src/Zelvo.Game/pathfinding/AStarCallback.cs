using Engine.Scripting;

/// <summary>The callback lists of a cell or an occupant; subscribers run in subscription order.</summary>
[ScriptFacing]
public sealed class AStarCallback
{
    public delegate void HeuristicCallback(AStarNode aStarNode);

    public delegate void IsPassableChangeCallback();

    public HeuristicCallback? OnHeuristic;
    public IsPassableChangeCallback? OnIsPassableChange;

    public void InvokeHeuristic(AStarNode aStarNode) => OnHeuristic?.Invoke(aStarNode);

    public void InvokeIsPassableChange() => OnIsPassableChange?.Invoke();
}
