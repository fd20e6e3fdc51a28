namespace SimpleAStarPathFind;

/// <summary>One step out of a cell: the neighbour it reaches and what it costs.</summary>
public sealed class SimpleAStarLinkNode
{
    public SimpleAStarNode mNode;
    public int mCost;

    public SimpleAStarLinkNode(SimpleAStarNode node, int cost)
    {
        mNode = node;
        mCost = cost;
    }
}
