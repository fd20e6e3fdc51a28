using Engine.Scripting;

/// <summary>
/// One grid cell: its occupants decide whether paths may enter it, and its links are the steps out of it.
/// Search state (parent, costs, check numbers) is left by each search and told apart by the check numbers.
/// </summary>
[ScriptFacing]
public sealed class AStarNode : BinaryHeapItem<AStarNode>
{
    public int nodeX;
    public int nodeY;
    public AStarNode? parentNode;
    public List<AStarLinkNode>? links;
    public int searchPathCheckNum;
    public int walkableRangeCheckNum;
    public bool walkable = true;
    public int g;
    public List<IAStarUnit> units = [];
    public AStarCallback aStarCallback = new();
    public AStarNode? aStarNodeParam;

    public AStarNode(int nodeX, int nodeY)
    {
        this.nodeX = nodeX;
        this.nodeY = nodeY;
    }

    /// <summary>The node's heap cell while it is in the open list; stale afterwards.</summary>
    public BinaryHeapNode<AStarNode>? binaryHeapNode
    {
        get => heapCell;
        set => heapCell = value;
    }

    public int unitCount => units.Count;

    /// <summary>Adds an occupant; refused (false) when the cell is blocked or already holds it.</summary>
    public bool AddUnit(IAStarUnit unit)
    {
        if (!walkable || units.Contains(unit))
        {
            return false;
        }
        unit.AddIsPassableChange(IsPassableChange);
        units.Add(unit);
        RefreshPassCost();
        return true;
    }

    /// <summary>Removes an occupant; false when the cell does not hold it.</summary>
    public bool RemoveUnit(IAStarUnit unit)
    {
        if (!units.Contains(unit))
        {
            return false;
        }
        unit.RemoveIsPassableChange(IsPassableChange);
        units.Remove(unit);
        RefreshPassCost();
        return true;
    }

    /// <summary>The occupant at <paramref name="index"/>, or null past the last one.</summary>
    public IAStarUnit? GetUnit(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return index < units.Count ? units[index] : null;
    }

    /// <summary>Recomputes walkability from the occupants and fires the heuristic callback.</summary>
    public void RefreshPassCost()
    {
        walkable = true;
        foreach (IAStarUnit unit in units)
        {
            if (!unit.isPassable)
            {
                walkable = false;
                break;
            }
        }
        aStarCallback.InvokeHeuristic(aStarNodeParam!);
    }

    /// <summary>
    /// Subscribes <paramref name="callback"/> and makes <paramref name="param"/> the cell handed to every heuristic
    /// subscriber of this cell, the grid's own relink included.
    /// </summary>
    public void AddHeuristic(AStarCallback.HeuristicCallback callback, AStarNode param)
    {
        aStarNodeParam = param;
        aStarCallback.OnHeuristic += callback;
    }

    public void RemoveHeuristic(AStarCallback.HeuristicCallback callback) => aStarCallback.OnHeuristic -= callback;

    public void IsPassableChange() => RefreshPassCost();

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({nodeX},{nodeY})");
}
