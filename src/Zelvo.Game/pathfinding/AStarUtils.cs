using Engine.Scripting;

/// <summary>
/// A grid of cells with an A* finder over precomputed links. Costs are in thousandths of a cell; diagonal steps
/// never cut the corner of a blocked cell. Searches reuse the grid without clearing it: check numbers tell which
/// cell data belongs to the running search.
/// </summary>
[ScriptFacing]
public sealed class AStarUtils
{
    public const int STRAIGHT_COST = 1000;
    public const int DIAG_COST = 1414;

    public readonly Dictionary<int, AStarNode> nodes;
    public readonly int numCols;
    public readonly int numRows;
    public readonly IAStarHeuristic iAStarHeuristic;
    public int searchPathCheckNum;
    public int walkableRangeCheckNum;
    public readonly bool isFourWay;
    public readonly BinaryHeapUtils<AStarNode> binaryHeapUtils;

    public AStarUtils(int numCols, int numRows, bool isFourWay, IAStarHeuristic heuristic)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(numCols);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(numRows);
        ArgumentNullException.ThrowIfNull(heuristic);
        this.numCols = numCols;
        this.numRows = numRows;
        this.isFourWay = isFourWay;
        iAStarHeuristic = heuristic;
        int cellCount = checked(numCols * numRows);
        nodes = new Dictionary<int, AStarNode>(cellCount);
        AStarCallback.HeuristicCallback relink = RefreshLinksOfAdjacentNodes;
        for (int x = 0; x < numCols; x++)
        {
            for (int y = 0; y < numRows; y++)
            {
                var node = new AStarNode(x, y);
                node.AddHeuristic(relink, node);
                nodes.Add(GetNodeKey(x, y), node);
            }
        }
        RefreshLinksOfAllNodes();
        // Every cell can be open at once, and position 0 of the open list is never used.
        binaryHeapUtils = new BinaryHeapUtils<AStarNode>(checked(cellCount + 1));
    }

    /// <summary>The cell at (x, y), or null outside the grid.</summary>
    public AStarNode? GetNode(int nodeX, int nodeY) =>
        nodes.TryGetValue(GetNodeKey(nodeX, nodeY), out AStarNode? node) && node.nodeX == nodeX && node.nodeY == nodeY
            ? node
            : null;

    /// <summary>The shortest path from start to end, or null when the end cannot be reached.</summary>
    public PathWrap? FindPath(AStarNode startNode, AStarNode endNode)
    {
        ArgumentNullException.ThrowIfNull(startNode);
        ArgumentNullException.ThrowIfNull(endNode);
        return GridSearch.FindRawPath(new Cells(this), startNode, endNode) is { } rawPath ? new PathWrap(fix_path(rawPath), rawPath) : null;
    }

    /// <summary>
    /// The walkable cells whose path cost from the start is within <paramref name="costLimit"/>, each once, in the
    /// order in which the paths to them first reach them.
    /// </summary>
    public List<AStarNode> WalkableRange(AStarNode startNode, int costLimit)
    {
        ArgumentNullException.ThrowIfNull(startNode);
        return GridSearch.WalkableRange(new Cells(this), startNode, costLimit);
    }

    internal static int GetNodeKey(int x, int y) => (x << 15) + y;

    internal List<AStarNode> GetAdjacentNodes(AStarNode node) => GridSearch.AdjacentNodes(new Cells(this), node);

    internal void RefreshNodeLinks(AStarNode node) =>
        node.links = GridSearch.Links(new Cells(this), node, static (neighbour, cost) => new AStarLinkNode(neighbour, cost));

    internal void RefreshLinksOfAdjacentNodes(AStarNode node)
    {
        foreach (AStarNode neighbour in GetAdjacentNodes(node))
        {
            RefreshNodeLinks(neighbour);
        }
    }

    internal void RefreshLinksOfAllNodes()
    {
        for (int x = 0; x < numCols; x++)
        {
            for (int y = 0; y < numRows; y++)
            {
                RefreshNodeLinks(nodes[GetNodeKey(x, y)]);
            }
        }
    }

    /// <summary>A* from start to end; open cells carry <paramref name="nowCheckNum"/>, closed ones one more.</summary>
    internal bool SearchBaseBinaryHeap(AStarNode startNode, AStarNode endNode, int nowCheckNum) =>
        GridSearch.Search(new Cells(this), startNode, endNode, nowCheckNum);

    /// <summary>Reduces a path to its corner points; the result keeps the path's first and last cell.</summary>
    internal List<AStarNode> fix_path(List<AStarNode> path)
    {
        AStarNode anchor = path[0];
        AStarNode last = path[0];
        List<AStarNode> result = [anchor];
        for (int i = 1; i < path.Count; i++)
        {
            if (is_arrive_direct(anchor, path[i]))
            {
                last = path[i];
                continue;
            }
            result.Add(last);
            anchor = last;
            last = path[i];
        }
        result.Add(last);
        return result;
    }

    /// <summary>Whether the cells on the line from src towards dest, src included and dest not, are all walkable.</summary>
    internal bool is_arrive_direct(AStarNode src, AStarNode dest)
    {
        int dx = dest.nodeX - src.nodeX;
        int dy = dest.nodeY - src.nodeY;
        int sx = dx >= 0 ? 1 : -1;
        int sy = dy >= 0 ? 1 : -1;
        int stepsX = Math.Abs(dx);
        int stepsY = Math.Abs(dy);
        if (dx == 0)
        {
            for (int k = 0; k < stepsY; k++)
            {
                if (!IsWalkable(src.nodeX, src.nodeY + k * sy))
                {
                    return false;
                }
            }
            return true;
        }
        if (dy == 0)
        {
            for (int k = 0; k < stepsX; k++)
            {
                if (!IsWalkable(src.nodeX + k * sx, src.nodeY))
                {
                    return false;
                }
            }
            return true;
        }
        double slope = (double)dy / dx;
        for (int k = 0; k < stepsX; k++)
        {
            if (!IsWalkable(src.nodeX + k * sx, src.nodeY + (int)(slope * k) * sx))
            {
                return false;
            }
        }
        slope = (double)dx / dy;
        for (int k = 0; k < stepsY; k++)
        {
            if (!IsWalkable(src.nodeX + (int)(slope * k) * sy, src.nodeY + k * sy))
            {
                return false;
            }
        }
        return true;
    }

    private bool IsWalkable(int x, int y) => nodes[GetNodeKey(x, y)].walkable;

    private readonly struct Cells(AStarUtils grid) : IGridCells<AStarNode>
    {
        public int NumCols => grid.numCols;

        public int NumRows => grid.numRows;

        public bool IsFourWay => grid.isFourWay;

        public int StraightCost => STRAIGHT_COST;

        public int DiagonalCost => DIAG_COST;

        public ref int SearchPathCheckNum => ref grid.searchPathCheckNum;

        public ref int WalkableRangeCheckNum => ref grid.walkableRangeCheckNum;

        public BinaryHeapUtils<AStarNode> Open => grid.binaryHeapUtils;

        public IEnumerable<AStarNode> All => grid.nodes.Values;

        public AStarNode? Cell(int x, int y) =>
            x >= 0 && y >= 0 && x < grid.numCols && y < grid.numRows ? grid.nodes[GetNodeKey(x, y)] : null;

        public int Heuristic(int x1, int y1, int x2, int y2) => grid.iAStarHeuristic.Heuristic(x1, y1, x2, y2);

        public int X(AStarNode node) => node.nodeX;

        public int Y(AStarNode node) => node.nodeY;

        public bool Walkable(AStarNode node) => node.walkable;

        public ref int G(AStarNode node) => ref node.g;

        public ref int SearchCheckNum(AStarNode node) => ref node.searchPathCheckNum;

        public ref int RangeCheckNum(AStarNode node) => ref node.walkableRangeCheckNum;

        public ref AStarNode? Parent(AStarNode node) => ref node.parentNode;

        public int LinkCount(AStarNode node) => node.links?.Count ?? 0;

        public AStarNode? Link(AStarNode node, int index, out int cost)
        {
            AStarLinkNode link = node.links![index];
            cost = link.cost;
            return link.node;
        }
    }
}
