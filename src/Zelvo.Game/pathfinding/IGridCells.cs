/// <summary>
/// What the shared grid search reads and writes on one grid and its kind of cell. Grids implement it with small
/// structs, so each grid gets a search compiled for its own cells with direct field access.
/// </summary>
internal interface IGridCells<TNode> where TNode : BinaryHeapItem<TNode>
{
    int NumCols { get; }

    int NumRows { get; }

    bool IsFourWay { get; }

    int StraightCost { get; }

    int DiagonalCost { get; }

    ref int SearchPathCheckNum { get; }

    ref int WalkableRangeCheckNum { get; }

    BinaryHeapUtils<TNode> Open { get; }

    IEnumerable<TNode> All { get; }

    /// <summary>The cell at (x, y), or null when the grid has none.</summary>
    TNode? Cell(int x, int y);

    int Heuristic(int x1, int y1, int x2, int y2);

    int X(TNode node);

    int Y(TNode node);

    bool Walkable(TNode node);

    ref int G(TNode node);

    ref int SearchCheckNum(TNode node);

    ref int RangeCheckNum(TNode node);

    ref TNode? Parent(TNode node);

    int LinkCount(TNode node);

    /// <summary>The cell the node's link at <paramref name="index"/> reaches (null when it has none) and its cost.</summary>
    TNode? Link(TNode node, int index, out int cost);
}
