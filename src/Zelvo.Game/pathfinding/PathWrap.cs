using Engine.Scripting;

/// <summary>A found path, both lists running from the end cell back to the start cell.</summary>
[ScriptFacing]
public sealed class PathWrap
{
    /// <summary>The path reduced to its corner points.</summary>
    public List<AStarNode> WrapedPath;

    /// <summary>Every cell of the path.</summary>
    public List<AStarNode> RawPath;

    public PathWrap(List<AStarNode> wrapedPath, List<AStarNode> rawPath)
    {
        WrapedPath = wrapedPath;
        RawPath = rawPath;
    }
}
