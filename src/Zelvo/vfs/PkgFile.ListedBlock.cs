namespace Zelvo;

public sealed partial class PkgFile
{
    /// <summary>The block a listed path hash names.</summary>
    private sealed class ListedBlock(BlockTableItem block)
    {
        public BlockTableItem Block { get; } = block;
    }
}
