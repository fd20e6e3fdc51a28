namespace SimpleAStarPathFind;

/// <summary>
/// One grid cell. Its walkability and cost multiplier are recomputed from its occupants whenever one is added,
/// removed or changes, so a cell freed by its occupants becomes walkable again.
/// </summary>
public sealed class SimpleAStarNode : BinaryHeapItem<SimpleAStarNode>
{
    public int mNodeX;
    public int mNodeY;
    public SimpleAStarNode? mParentNode;
    public List<SimpleAStarLinkNode> mLinks = [];
    public int mSearchPathCheckNum;
    public int mWalkableRangeCheckNum;
    public bool mWalkable = true;
    public Action<SimpleAStarNode>? OnCostMultiplierChanged;
    public int mCostMultiplier;
    public int g;
    public List<ISimpleAStarUnit> mUnits = [];

    public SimpleAStarNode(int nodeX, int nodeY)
    {
        mNodeX = nodeX;
        mNodeY = nodeY;
    }

    /// <summary>The node's heap cell while it is in the open list; stale afterwards.</summary>
    public BinaryHeapNode<SimpleAStarNode>? mBinaryHeapNode
    {
        get => heapCell;
        set => heapCell = value;
    }

    /// <summary>Adds an occupant; refused (false) when the cell is blocked or already holds it.</summary>
    public bool AddUnit(ISimpleAStarUnit unit)
    {
        if (!mWalkable || mUnits.Contains(unit))
        {
            return false;
        }
        unit.AddIsPassableChangedEvent(IsUnitPassableChanged);
        unit.AddPassCostChangedEvent(IsUnitPassCostChanged);
        mUnits.Add(unit);
        RefreshPassCost();
        return true;
    }

    /// <summary>Removes an occupant; false when the cell does not hold it.</summary>
    public bool RemoveUnit(ISimpleAStarUnit unit)
    {
        if (!mUnits.Contains(unit))
        {
            return false;
        }
        unit.RemoveIsPassableChangedEvent(IsUnitPassableChanged);
        unit.RemovePassCostChangedEvent(IsUnitPassCostChanged);
        mUnits.Remove(unit);
        RefreshPassCost();
        return true;
    }

    /// <summary>The occupant at <paramref name="index"/>, or null past the last one.</summary>
    public ISimpleAStarUnit? GetUnit(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return index < mUnits.Count ? mUnits[index] : null;
    }

    public int GetUnitIndex(ISimpleAStarUnit unit) => mUnits.IndexOf(unit);

    public int GetUnitNum() => mUnits.Count;

    /// <summary>
    /// Recomputes walkability (no occupant blocks) and the multiplier (the occupants' pass costs), and fires
    /// <see cref="OnCostMultiplierChanged"/> when either changed.
    /// </summary>
    public void RefreshPassCost()
    {
        bool wasWalkable = mWalkable;
        int oldMultiplier = mCostMultiplier;
        bool walkable = true;
        int multiplier = 0;
        foreach (ISimpleAStarUnit unit in mUnits)
        {
            walkable &= unit.GetIsPassable();
            multiplier += unit.GetPassCost();
        }
        mWalkable = walkable;
        mCostMultiplier = multiplier;
        if (walkable != wasWalkable || multiplier != oldMultiplier)
        {
            OnCostMultiplierChanged?.Invoke(this);
        }
    }

    public void AddCostMultiplierCallback(Action<SimpleAStarNode> callback) => OnCostMultiplierChanged += callback;

    public void RemoveCostMultiplierCallback(Action<SimpleAStarNode> callback) => OnCostMultiplierChanged -= callback;

    public void IsUnitPassableChanged() => RefreshPassCost();

    public void IsUnitPassCostChanged() => RefreshPassCost();

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({mNodeX},{mNodeY})");
}
