using Engine.Scripting;

/// <summary>One cell of the open list's tree. Nodes move between cells; cells never move.</summary>
[ScriptFacing]
public sealed class BinaryHeapNode<TNode> where TNode : BinaryHeapItem<TNode>
{
    public BinaryHeapNode<TNode>? parentNode;
    public BinaryHeapNode<TNode>? leftNode;
    public BinaryHeapNode<TNode>? rightNode;
    public TNode? data;

    public BinaryHeapNode(TNode? data, BinaryHeapNode<TNode>? parentNode)
    {
        this.data = data;
        this.parentNode = parentNode;
    }
}
