using Engine.Scripting;

/// <summary>One step out of a cell: the neighbour it reaches and what it costs.</summary>
[ScriptFacing]
public readonly struct AStarLinkNode
{
    public readonly AStarNode node;
    public readonly int cost;

    public AStarLinkNode(AStarNode node, int cost)
    {
        this.node = node;
        this.cost = cost;
    }
}
