namespace Zelvo;

/// <summary>How an empty pool grows.</summary>
public enum PoolInflationType
{
    /// <summary>One new instance.</summary>
    Increment = 0,

    /// <summary>As many new instances as are in use, so the pool doubles; one when none is.</summary>
    Double = 1,
}
