using System.Text;

namespace ShaderVariantCollector;

/// <summary>A tuple of the family: it writes its members into a text and counts them through its chain.</summary>
public interface ISTuple
{
    /// <summary>Appends the members, separated by ", ", and ")" to <paramref name="sb"/> and returns its whole text.</summary>
    string ToString(StringBuilder sb);

    /// <summary>The number of members, counting through a chained <c>Rest</c>.</summary>
    int Size { get; }
}
