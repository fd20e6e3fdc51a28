using Engine;

/// <summary>The demo's floor tile: remembers the grid cell it stands on.</summary>
public sealed class TestAStarTile : Component
{
    public int nodeX;
    public int nodeY;
}
