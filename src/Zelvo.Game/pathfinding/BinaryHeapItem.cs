using Engine.Scripting;

/// <summary>What the open list needs of a grid node: its key and a link to the heap cell that holds it.</summary>
[ScriptFacing]
public abstract class BinaryHeapItem<TNode> where TNode : BinaryHeapItem<TNode>
{
    /// <summary>Estimated total cost, the heap's key: the smaller value leaves the heap first.</summary>
    public int f;

    /// <summary>The cell that currently holds the node; rewritten whenever the heap places the node, never cleared.</summary>
    internal BinaryHeapNode<TNode>? heapCell;
}
