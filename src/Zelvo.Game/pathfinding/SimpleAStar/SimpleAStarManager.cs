using System.Globalization;

namespace SimpleAStarPathFind;

/// <summary>
/// A grid of cells keyed by "x:y" text with an A* finder over precomputed links. Costs are in hundredths of a
/// cell; diagonal steps never cut the corner of a blocked cell; the four-way flag can be switched at any time.
/// </summary>
public sealed class SimpleAStarManager
{
    public const int STRAIGHT_COST = 100;
    public const int DIAG_COST = 140;

    private const int CheckNumLimit = int.MaxValue - 2;

    internal readonly Dictionary<string, SimpleAStarNode> mNodes;
    internal readonly int mNumCols;
    internal readonly int mNumRows;
    internal readonly ISimpleAStarHeuristic mAStarHeuristic;
    internal int mSearchPathCheckNum;
    internal int mWalkableRangeCheckNum;
    internal bool mIsFourWay;
    internal readonly BinaryHeapUtils<SimpleAStarNode> mBinaryHeapUtils;

    public SimpleAStarManager(int numCols, int numRows, bool isFourWay)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(numCols);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(numRows);
        mNumCols = numCols;
        mNumRows = numRows;
        mIsFourWay = isFourWay;
        mAStarHeuristic = new SimpleAStarDiagonalHeuristic();
        int cellCount = checked(numCols * numRows);
        mNodes = new Dictionary<string, SimpleAStarNode>(cellCount);
        Action<SimpleAStarNode> relink = RefreshLinksOfAdjacentNodes;
        for (int x = 0; x < numCols; x++)
        {
            for (int y = 0; y < numRows; y++)
            {
                var node = new SimpleAStarNode(x, y);
                node.AddCostMultiplierCallback(relink);
                mNodes.Add(GetNodeKey(x, y), node);
            }
        }
        RefreshLinksOfAllNodes();
        // Every cell can be open at once, and position 0 of the open list is never used.
        mBinaryHeapUtils = new BinaryHeapUtils<SimpleAStarNode>(checked(cellCount + 1));
    }

    /// <summary>The cell at (x, y), or null outside the grid.</summary>
    public SimpleAStarNode? GetNode(int nodeX, int nodeY) => mNodes.GetValueOrDefault(GetNodeKey(nodeX, nodeY));

    /// <summary>The shortest path from start to end, end first, or null when the end cannot be reached.</summary>
    public List<SimpleAStarNode>? FindPath(SimpleAStarNode startNode, SimpleAStarNode endNode)
    {
        ArgumentNullException.ThrowIfNull(startNode);
        ArgumentNullException.ThrowIfNull(endNode);
        if (mSearchPathCheckNum >= CheckNumLimit)
        {
            RestartSearchCheckNumbers();
        }
        mSearchPathCheckNum += 2;
        if (!SearchBaseBinaryHeap(startNode, endNode, mSearchPathCheckNum))
        {
            return null;
        }
        List<SimpleAStarNode> path = [endNode];
        SimpleAStarNode last = endNode;
        while (last != startNode)
        {
            last = last.mParentNode!;
            path.Add(last);
        }
        return path;
    }

    /// <summary>
    /// The walkable cells whose path cost from the start is within <paramref name="costLimit"/>, each once, in the
    /// order in which the paths to them first reach them.
    /// </summary>
    public List<SimpleAStarNode> WalkableRange(SimpleAStarNode startNode, int costLimit)
    {
        ArgumentNullException.ThrowIfNull(startNode);
        if (mWalkableRangeCheckNum >= CheckNumLimit)
        {
            RestartRangeCheckNumbers();
        }
        int mark = ++mWalkableRangeCheckNum;
        int radius = costLimit / STRAIGHT_COST;
        var result = new List<SimpleAStarNode>();
        // A search that fails has touched every cell the start can reach: cells it left untouched cannot be reached.
        int exhaustiveSearch = int.MinValue;
        int maxX = Math.Min(startNode.mNodeX + radius, mNumCols - 1);
        int maxY = Math.Min(startNode.mNodeY + radius, mNumRows - 1);
        for (int x = Math.Max(startNode.mNodeX - radius, 0); x <= maxX; x++)
        {
            for (int y = Math.Max(startNode.mNodeY - radius, 0); y <= maxY; y++)
            {
                SimpleAStarNode? cell = GetNode(x, y);
                if (cell is null || !cell.mWalkable || cell.mWalkableRangeCheckNum == mark || cell.mSearchPathCheckNum < exhaustiveSearch)
                {
                    continue;
                }
                List<SimpleAStarNode>? path = FindPath(startNode, cell);
                if (mSearchPathCheckNum < exhaustiveSearch)
                {
                    exhaustiveSearch = int.MinValue;
                }
                if (path is null)
                {
                    exhaustiveSearch = mSearchPathCheckNum;
                    continue;
                }
                if (cell.g > costLimit)
                {
                    continue;
                }
                foreach (SimpleAStarNode step in path)
                {
                    if (step.mWalkableRangeCheckNum != mark)
                    {
                        step.mWalkableRangeCheckNum = mark;
                        result.Add(step);
                    }
                }
            }
        }
        return result;
    }

    /// <summary>Switches between four-way and eight-way steps, relinking every cell when the flag changes.</summary>
    public void SetIsFourWay(bool isFourWay)
    {
        if (isFourWay == mIsFourWay)
        {
            return;
        }
        mIsFourWay = isFourWay;
        RefreshLinksOfAllNodes();
    }

    internal static string GetNodeKey(int x, int y) =>
        x.ToString(CultureInfo.InvariantCulture) + ":" + y.ToString(CultureInfo.InvariantCulture);

    internal List<SimpleAStarNode> GetAdjacentNodes(SimpleAStarNode node)
    {
        var adjacent = new List<SimpleAStarNode>(8);
        int maxX = Math.Min(mNumCols - 1, node.mNodeX + 1);
        int maxY = Math.Min(mNumRows - 1, node.mNodeY + 1);
        for (int x = Math.Max(0, node.mNodeX - 1); x <= maxX; x++)
        {
            for (int y = Math.Max(0, node.mNodeY - 1); y <= maxY; y++)
            {
                bool isSelf = x == node.mNodeX && y == node.mNodeY;
                bool isDiagonal = x != node.mNodeX && y != node.mNodeY;
                if (isSelf || (mIsFourWay && isDiagonal))
                {
                    continue;
                }
                SimpleAStarNode? neighbour = GetNode(x, y);
                if (neighbour is not null)
                {
                    adjacent.Add(neighbour);
                }
            }
        }
        return adjacent;
    }

    internal void RefreshNodeLinks(SimpleAStarNode node)
    {
        var links = new List<SimpleAStarLinkNode>(8);
        foreach (SimpleAStarNode neighbour in GetAdjacentNodes(node))
        {
            if (!neighbour.mWalkable)
            {
                continue;
            }
            if (neighbour.mNodeX == node.mNodeX || neighbour.mNodeY == node.mNodeY)
            {
                links.Add(new SimpleAStarLinkNode(neighbour, STRAIGHT_COST));
            }
            else if (IsWalkable(node.mNodeX, neighbour.mNodeY) && IsWalkable(neighbour.mNodeX, node.mNodeY))
            {
                links.Add(new SimpleAStarLinkNode(neighbour, DIAG_COST));
            }
        }
        node.mLinks = links;
    }

    internal void RefreshLinksOfAdjacentNodes(SimpleAStarNode node)
    {
        foreach (SimpleAStarNode neighbour in GetAdjacentNodes(node))
        {
            RefreshNodeLinks(neighbour);
        }
    }

    internal void RefreshLinksOfAllNodes()
    {
        for (int x = 0; x < mNumCols; x++)
        {
            for (int y = 0; y < mNumRows; y++)
            {
                RefreshNodeLinks(mNodes[GetNodeKey(x, y)]);
            }
        }
    }

    /// <summary>A* from start to end; open cells carry <paramref name="nowCheckNum"/>, closed ones one more.</summary>
    internal bool SearchBaseBinaryHeap(SimpleAStarNode startNode, SimpleAStarNode endNode, int nowCheckNum)
    {
        BinaryHeapUtils<SimpleAStarNode> open = mBinaryHeapUtils;
        int endX = endNode.mNodeX;
        int endY = endNode.mNodeY;
        int closedCheckNum = nowCheckNum + 1;
        open.Reset();
        startNode.g = 0;
        startNode.f = mAStarHeuristic.Heuristic(startNode.mNodeX, startNode.mNodeY, endX, endY);
        SimpleAStarNode current = startNode;
        while (true)
        {
            current.mSearchPathCheckNum = closedCheckNum;
            if (current == endNode)
            {
                return true;
            }
            foreach (SimpleAStarLinkNode link in current.mLinks)
            {
                SimpleAStarNode neighbour = link.mNode;
                int g = current.g + link.mCost;
                if (neighbour.mSearchPathCheckNum < nowCheckNum)
                {
                    neighbour.mParentNode = current;
                    neighbour.f = g + mAStarHeuristic.Heuristic(neighbour.mNodeX, neighbour.mNodeY, endX, endY);
                    neighbour.g = g;
                    neighbour.mBinaryHeapNode = open.InsertNode(neighbour);
                    neighbour.mSearchPathCheckNum = nowCheckNum;
                }
                else if (neighbour.g > g)
                {
                    neighbour.mParentNode = current;
                    neighbour.f = g + mAStarHeuristic.Heuristic(neighbour.mNodeX, neighbour.mNodeY, endX, endY);
                    neighbour.g = g;
                    if (neighbour.mSearchPathCheckNum == nowCheckNum)
                    {
                        neighbour.mBinaryHeapNode = open.ModifyNode(neighbour.mBinaryHeapNode!);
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

    private bool IsWalkable(int x, int y) => GetNode(x, y) is { mWalkable: true };

    // Check numbers only grow; before they would overflow, every cell is returned to "never touched".
    private void RestartSearchCheckNumbers()
    {
        foreach (SimpleAStarNode node in mNodes.Values)
        {
            node.mSearchPathCheckNum = 0;
        }
        mSearchPathCheckNum = 0;
    }

    private void RestartRangeCheckNumbers()
    {
        foreach (SimpleAStarNode node in mNodes.Values)
        {
            node.mWalkableRangeCheckNum = 0;
        }
        mWalkableRangeCheckNum = 0;
    }
}
