/// <summary>
/// The steps both grid finders share: neighbours, the links between them, the A* search over precomputed links with check numbers, the raw
/// path from end to start, the cost-limited range, and the restart of check numbers before they overflow.
/// </summary>
internal static class GridSearch
{
    private const int CheckNumLimit = int.MaxValue - 2;

    /// <summary>The neighbours of the node, x ascending then y ascending; diagonal ones only on an eight-way grid.</summary>
    public static List<TNode> AdjacentNodes<TNode, TCells>(TCells cells, TNode node)
        where TNode : BinaryHeapItem<TNode>
        where TCells : struct, IGridCells<TNode>
    {
        var adjacent = new List<TNode>(8);
        int nodeX = cells.X(node);
        int nodeY = cells.Y(node);
        int maxX = Math.Min(cells.NumCols - 1, nodeX + 1);
        int maxY = Math.Min(cells.NumRows - 1, nodeY + 1);
        for (int x = Math.Max(0, nodeX - 1); x <= maxX; x++)
        {
            for (int y = Math.Max(0, nodeY - 1); y <= maxY; y++)
            {
                bool isSelf = x == nodeX && y == nodeY;
                bool isDiagonal = x != nodeX && y != nodeY;
                if (isSelf || (cells.IsFourWay && isDiagonal))
                {
                    continue;
                }
                if (cells.Cell(x, y) is { } neighbour)
                {
                    adjacent.Add(neighbour);
                }
            }
        }
        return adjacent;
    }

    /// <summary>
    /// The links out of the node: one to each walkable neighbour, a straight step at the straight cost and a diagonal
    /// one at the diagonal cost when it cuts no blocked corner; <paramref name="link"/> makes each from its neighbour and cost.
    /// </summary>
    public static List<TLink> Links<TNode, TCells, TLink>(TCells cells, TNode node, Func<TNode, int, TLink> link)
        where TNode : BinaryHeapItem<TNode>
        where TCells : struct, IGridCells<TNode>
    {
        var links = new List<TLink>(8);
        foreach (TNode neighbour in AdjacentNodes(cells, node))
        {
            if (!cells.Walkable(neighbour))
            {
                continue;
            }
            if (cells.X(neighbour) == cells.X(node) || cells.Y(neighbour) == cells.Y(node))
            {
                links.Add(link(neighbour, cells.StraightCost));
            }
            else if (CornersOpen(cells, node, neighbour))
            {
                links.Add(link(neighbour, cells.DiagonalCost));
            }
        }
        return links;
    }

    /// <summary>Whether a diagonal step from the node to the neighbour cuts no blocked corner.</summary>
    private static bool CornersOpen<TNode, TCells>(TCells cells, TNode node, TNode neighbour)
        where TNode : BinaryHeapItem<TNode>
        where TCells : struct, IGridCells<TNode> =>
        cells.Cell(cells.X(node), cells.Y(neighbour)) is { } across && cells.Walkable(across)
        && cells.Cell(cells.X(neighbour), cells.Y(node)) is { } along && cells.Walkable(along);

    /// <summary>A new search from start to end: the raw path from end back to start, or null when the end cannot be reached.</summary>
    public static List<TNode>? FindRawPath<TNode, TCells>(TCells cells, TNode startNode, TNode endNode)
        where TNode : BinaryHeapItem<TNode>
        where TCells : struct, IGridCells<TNode>
    {
        RestartBeforeOverflow<TNode, TCells>(cells, search: true);
        cells.SearchPathCheckNum += 2;
        if (!Search(cells, startNode, endNode, cells.SearchPathCheckNum))
        {
            return null;
        }
        List<TNode> path = [endNode];
        TNode last = endNode;
        while (last != startNode)
        {
            last = cells.Parent(last)!;
            path.Add(last);
        }
        return path;
    }

    /// <summary>A* from start to end; open cells carry <paramref name="nowCheckNum"/>, closed ones one more.</summary>
    public static bool Search<TNode, TCells>(TCells cells, TNode startNode, TNode endNode, int nowCheckNum)
        where TNode : BinaryHeapItem<TNode>
        where TCells : struct, IGridCells<TNode>
    {
        BinaryHeapUtils<TNode> open = cells.Open;
        int endX = cells.X(endNode);
        int endY = cells.Y(endNode);
        int closedCheckNum = nowCheckNum + 1;
        open.Reset();
        cells.G(startNode) = 0;
        startNode.f = cells.Heuristic(cells.X(startNode), cells.Y(startNode), endX, endY);
        TNode current = startNode;
        while (true)
        {
            cells.SearchCheckNum(current) = closedCheckNum;
            if (current == endNode)
            {
                return true;
            }
            int linkCount = cells.LinkCount(current);
            for (int i = 0; i < linkCount; i++)
            {
                TNode? neighbour = cells.Link(current, i, out int cost);
                if (neighbour is null)
                {
                    continue;
                }
                int g = cells.G(current) + cost;
                ref int checkNum = ref cells.SearchCheckNum(neighbour);
                if (checkNum < nowCheckNum)
                {
                    Reach(cells, neighbour, current, g, endX, endY);
                    neighbour.heapCell = open.InsertNode(neighbour);
                    checkNum = nowCheckNum;
                }
                else if (cells.G(neighbour) > g)
                {
                    Reach(cells, neighbour, current, g, endX, endY);
                    if (checkNum == nowCheckNum)
                    {
                        neighbour.heapCell = open.ModifyNode(neighbour.heapCell!);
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

    /// <summary>
    /// The walkable cells whose path cost from the start is within <paramref name="costLimit"/>, each once, in the
    /// order in which the paths to them first reach them.
    /// </summary>
    public static List<TNode> WalkableRange<TNode, TCells>(TCells cells, TNode startNode, int costLimit)
        where TNode : BinaryHeapItem<TNode>
        where TCells : struct, IGridCells<TNode>
    {
        RestartBeforeOverflow<TNode, TCells>(cells, search: false);
        int mark = ++cells.WalkableRangeCheckNum;
        int radius = costLimit / cells.StraightCost;
        var result = new List<TNode>();
        // A search that fails has touched every cell the start can reach: cells it left untouched cannot be reached.
        int exhaustiveSearch = int.MinValue;
        int startX = cells.X(startNode);
        int startY = cells.Y(startNode);
        int maxX = Math.Min(startX + radius, cells.NumCols - 1);
        int maxY = Math.Min(startY + radius, cells.NumRows - 1);
        for (int x = Math.Max(startX - radius, 0); x <= maxX; x++)
        {
            for (int y = Math.Max(startY - radius, 0); y <= maxY; y++)
            {
                TNode? cell = cells.Cell(x, y);
                if (cell is null || !cells.Walkable(cell) || cells.RangeCheckNum(cell) == mark || cells.SearchCheckNum(cell) < exhaustiveSearch)
                {
                    continue;
                }
                List<TNode>? path = FindRawPath(cells, startNode, cell);
                if (cells.SearchPathCheckNum < exhaustiveSearch)
                {
                    exhaustiveSearch = int.MinValue;
                }
                if (path is null)
                {
                    exhaustiveSearch = cells.SearchPathCheckNum;
                    continue;
                }
                if (cells.G(cell) > costLimit)
                {
                    continue;
                }
                foreach (TNode step in path)
                {
                    ref int stepMark = ref cells.RangeCheckNum(step);
                    if (stepMark != mark)
                    {
                        stepMark = mark;
                        result.Add(step);
                    }
                }
            }
        }
        return result;
    }

    // Check numbers only grow; before one would overflow, every cell is returned to "never touched" for it.
    private static void RestartBeforeOverflow<TNode, TCells>(TCells cells, bool search)
        where TNode : BinaryHeapItem<TNode>
        where TCells : struct, IGridCells<TNode>
    {
        ref int counter = ref search ? ref cells.SearchPathCheckNum : ref cells.WalkableRangeCheckNum;
        if (counter < CheckNumLimit)
        {
            return;
        }
        foreach (TNode node in cells.All)
        {
            (search ? ref cells.SearchCheckNum(node) : ref cells.RangeCheckNum(node)) = 0;
        }
        counter = 0;
    }

    private static void Reach<TNode, TCells>(TCells cells, TNode neighbour, TNode from, int g, int endX, int endY)
        where TNode : BinaryHeapItem<TNode>
        where TCells : struct, IGridCells<TNode>
    {
        cells.Parent(neighbour) = from;
        neighbour.f = g + cells.Heuristic(cells.X(neighbour), cells.Y(neighbour), endX, endY);
        cells.G(neighbour) = g;
    }
}
