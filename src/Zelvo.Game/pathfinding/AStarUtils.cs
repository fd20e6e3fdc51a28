using System.Runtime.InteropServices;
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

    private const int CheckNumLimit = int.MaxValue - 2;

    internal readonly Dictionary<int, AStarNode> nodes;
    internal readonly int numCols;
    internal readonly int numRows;
    internal readonly IAStarHeuristic iAStarHeuristic;
    internal int searchPathCheckNum;
    internal int walkableRangeCheckNum;
    internal readonly bool isFourWay;
    internal readonly BinaryHeapUtils<AStarNode> binaryHeapUtils;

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
        if (searchPathCheckNum >= CheckNumLimit)
        {
            RestartSearchCheckNumbers();
        }
        searchPathCheckNum += 2;
        if (!SearchBaseBinaryHeap(startNode, endNode, searchPathCheckNum))
        {
            return null;
        }
        List<AStarNode> rawPath = [endNode];
        AStarNode last = endNode;
        while (last != startNode)
        {
            last = last.parentNode!;
            rawPath.Add(last);
        }
        return new PathWrap(fix_path(rawPath), rawPath);
    }

    /// <summary>
    /// The walkable cells whose path cost from the start is within <paramref name="costLimit"/>, each once, in the
    /// order in which the paths to them first reach them.
    /// </summary>
    public List<AStarNode> WalkableRange(AStarNode startNode, int costLimit)
    {
        ArgumentNullException.ThrowIfNull(startNode);
        if (walkableRangeCheckNum >= CheckNumLimit)
        {
            RestartRangeCheckNumbers();
        }
        int mark = ++walkableRangeCheckNum;
        int radius = costLimit / STRAIGHT_COST;
        var result = new List<AStarNode>();
        // A search that fails has touched every cell the start can reach: cells it left untouched cannot be reached.
        int exhaustiveSearch = int.MinValue;
        int maxX = Math.Min(startNode.nodeX + radius, numCols - 1);
        int maxY = Math.Min(startNode.nodeY + radius, numRows - 1);
        for (int x = Math.Max(startNode.nodeX - radius, 0); x <= maxX; x++)
        {
            for (int y = Math.Max(startNode.nodeY - radius, 0); y <= maxY; y++)
            {
                AStarNode cell = nodes[GetNodeKey(x, y)];
                if (!cell.walkable || cell.walkableRangeCheckNum == mark || cell.searchPathCheckNum < exhaustiveSearch)
                {
                    continue;
                }
                PathWrap? path = FindPath(startNode, cell);
                if (searchPathCheckNum < exhaustiveSearch)
                {
                    exhaustiveSearch = int.MinValue;
                }
                if (path is null)
                {
                    exhaustiveSearch = searchPathCheckNum;
                    continue;
                }
                if (cell.g > costLimit)
                {
                    continue;
                }
                foreach (AStarNode step in path.RawPath)
                {
                    if (step.walkableRangeCheckNum != mark)
                    {
                        step.walkableRangeCheckNum = mark;
                        result.Add(step);
                    }
                }
            }
        }
        return result;
    }

    internal static int GetNodeKey(int x, int y) => (x << 15) + y;

    internal List<AStarNode> GetAdjacentNodes(AStarNode node)
    {
        var adjacent = new List<AStarNode>(8);
        int maxX = Math.Min(numCols - 1, node.nodeX + 1);
        int maxY = Math.Min(numRows - 1, node.nodeY + 1);
        for (int x = Math.Max(0, node.nodeX - 1); x <= maxX; x++)
        {
            for (int y = Math.Max(0, node.nodeY - 1); y <= maxY; y++)
            {
                bool isSelf = x == node.nodeX && y == node.nodeY;
                bool isDiagonal = x != node.nodeX && y != node.nodeY;
                if (isSelf || (isFourWay && isDiagonal))
                {
                    continue;
                }
                adjacent.Add(nodes[GetNodeKey(x, y)]);
            }
        }
        return adjacent;
    }

    internal void RefreshNodeLinks(AStarNode node)
    {
        var links = new List<AStarLinkNode>(8);
        foreach (AStarNode neighbour in GetAdjacentNodes(node))
        {
            if (!neighbour.walkable)
            {
                continue;
            }
            if (neighbour.nodeX == node.nodeX || neighbour.nodeY == node.nodeY)
            {
                links.Add(new AStarLinkNode(neighbour, STRAIGHT_COST));
            }
            else if (nodes[GetNodeKey(node.nodeX, neighbour.nodeY)].walkable && nodes[GetNodeKey(neighbour.nodeX, node.nodeY)].walkable)
            {
                links.Add(new AStarLinkNode(neighbour, DIAG_COST));
            }
        }
        node.links = links;
    }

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
    internal bool SearchBaseBinaryHeap(AStarNode startNode, AStarNode endNode, int nowCheckNum)
    {
        BinaryHeapUtils<AStarNode> open = binaryHeapUtils;
        IAStarHeuristic heuristic = iAStarHeuristic;
        int endX = endNode.nodeX;
        int endY = endNode.nodeY;
        int closedCheckNum = nowCheckNum + 1;
        open.Reset();
        startNode.g = 0;
        startNode.f = heuristic.Heuristic(startNode.nodeX, startNode.nodeY, endX, endY);
        AStarNode current = startNode;
        while (true)
        {
            current.searchPathCheckNum = closedCheckNum;
            if (current == endNode)
            {
                return true;
            }
            foreach (ref readonly AStarLinkNode link in CollectionsMarshal.AsSpan(current.links))
            {
                AStarNode neighbour = link.node;
                int g = current.g + link.cost;
                if (neighbour.searchPathCheckNum < nowCheckNum)
                {
                    neighbour.parentNode = current;
                    neighbour.f = g + heuristic.Heuristic(neighbour.nodeX, neighbour.nodeY, endX, endY);
                    neighbour.g = g;
                    neighbour.binaryHeapNode = open.InsertNode(neighbour);
                    neighbour.searchPathCheckNum = nowCheckNum;
                }
                else if (neighbour.g > g)
                {
                    neighbour.parentNode = current;
                    neighbour.f = g + heuristic.Heuristic(neighbour.nodeX, neighbour.nodeY, endX, endY);
                    neighbour.g = g;
                    if (neighbour.searchPathCheckNum == nowCheckNum)
                    {
                        neighbour.binaryHeapNode = open.ModifyNode(neighbour.binaryHeapNode!);
                    }
                }
            }
            if (open.headNode is null)
            {
                return false;
            }
            current = open.PopNode();
        }
    }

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

    // Check numbers only grow; before they would overflow, every cell is returned to "never touched".
    private void RestartSearchCheckNumbers()
    {
        foreach (AStarNode node in nodes.Values)
        {
            node.searchPathCheckNum = 0;
        }
        searchPathCheckNum = 0;
    }

    private void RestartRangeCheckNumbers()
    {
        foreach (AStarNode node in nodes.Values)
        {
            node.walkableRangeCheckNum = 0;
        }
        walkableRangeCheckNum = 0;
    }
}
