using System.Globalization;
using System.Text;

namespace ShaderVariantCollector;

/// <summary>How tuples write one member: its own text form with the invariant culture, a null as nothing.</summary>
internal static class TupleText
{
    public static void Append<T>(StringBuilder sb, T item) => sb.Append(Convert.ToString(item, CultureInfo.InvariantCulture));
}
