namespace Zelvo;

public static class BinaryHelper
{
    /// <summary>True for the same array, or for two arrays of equal length and equal bytes; false when exactly one is null.</summary>
    public static bool AreEqual(byte[]? a, byte[]? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null) return false;
        return a.AsSpan().SequenceEqual(b);
    }
}
