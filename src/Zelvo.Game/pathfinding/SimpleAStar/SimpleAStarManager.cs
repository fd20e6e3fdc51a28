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
        return GridSearch.FindRawPath(new Cells(this), startNode, endNode);
    }

    /// <summary>
    /// The walkable cells whose path cost from the start is within <paramref name="costLimit"/>, each once, in the
    /// order in which the paths to them first reach them.
    /// </summary>
    public List<SimpleAStarNode> WalkableRange(SimpleAStarNode startNode, int costLimit)
    {
        ArgumentNullException.ThrowIfNull(startNode);
        return GridSearch.WalkableRange(new Cells(this), startNode, costLimit);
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

    internal List<SimpleAStarNode> GetAdjacentNodes(SimpleAStarNode node) => GridSearch.AdjacentNodes(new Cells(this), node);

    internal void RefreshNodeLinks(SimpleAStarNode node) =>
        node.mLinks = GridSearch.Links(new Cells(this), node, static (neighbour, cost) => new SimpleAStarLinkNode(neighbour, cost));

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
    internal bool SearchBaseBinaryHeap(SimpleAStarNode startNode, SimpleAStarNode endNode, int nowCheckNum) =>
        GridSearch.Search(new Cells(this), startNode, endNode, nowCheckNum);

    private readonly struct Cells(SimpleAStarManager grid) : IGridCells<SimpleAStarNode>
    {
        public int NumCols => grid.mNumCols;

        public int NumRows => grid.mNumRows;

        public bool IsFourWay => grid.mIsFourWay;

        public int StraightCost => STRAIGHT_COST;

        public int DiagonalCost => DIAG_COST;

        public ref int SearchPathCheckNum => ref grid.mSearchPathCheckNum;

        public ref int WalkableRangeCheckNum => ref grid.mWalkableRangeCheckNum;

        public BinaryHeapUtils<SimpleAStarNode> Open => grid.mBinaryHeapUtils;

        public IEnumerable<SimpleAStarNode> All => grid.mNodes.Values;

        public SimpleAStarNode? Cell(int x, int y) => grid.GetNode(x, y);

        public int Heuristic(int x1, int y1, int x2, int y2) => grid.mAStarHeuristic.Heuristic(x1, y1, x2, y2);

        public int X(SimpleAStarNode node) => node.mNodeX;

        public int Y(SimpleAStarNode node) => node.mNodeY;

        public bool Walkable(SimpleAStarNode node) => node.mWalkable;

        public ref int G(SimpleAStarNode node) => ref node.g;

        public ref int SearchCheckNum(SimpleAStarNode node) => ref node.mSearchPathCheckNum;

        public ref int RangeCheckNum(SimpleAStarNode node) => ref node.mWalkableRangeCheckNum;

        public ref SimpleAStarNode? Parent(SimpleAStarNode node) => ref node.mParentNode;

        public int LinkCount(SimpleAStarNode node) => node.mLinks.Count;

        public SimpleAStarNode? Link(SimpleAStarNode node, int index, out int cost)
        {
            SimpleAStarLinkNode? link = node.mLinks[index];
            cost = link?.mCost ?? 0;
            return link?.mNode;
        }
    }
}
