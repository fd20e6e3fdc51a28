using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// Lua tables handed to parameters that take a sequence (<c>T[]</c>, <c>List&lt;T&gt;</c>, <c>IList&lt;T&gt;</c>,
/// <c>ICollection&lt;T&gt;</c>, <c>IReadOnlyList&lt;T&gt;</c>, <c>IReadOnlyCollection&lt;T&gt;</c>, <c>IEnumerable&lt;T&gt;</c>):
/// the table's array part, from 1 to its length, read element by element as <c>T</c>, nested sequences included.
/// </summary>
internal static class TableSequences
{
    [ProcessWide("a constant table, never written")]
    private static readonly Type[] ListShapes =
    [
        typeof(List<>), typeof(IList<>), typeof(ICollection<>), typeof(IReadOnlyList<>), typeof(IReadOnlyCollection<>), typeof(IEnumerable<>),
    ];

    public static bool TryGetElementType(Type type, out Type elementType)
    {
        if (type.IsSZArray)
        {
            elementType = type.GetElementType()!;
            return true;
        }
        elementType = typeof(object);
        if (!type.IsGenericType || Array.IndexOf(ListShapes, type.GetGenericTypeDefinition()) < 0) return false;
        elementType = type.GetGenericArguments()[0];
        return true;
    }

    /// <summary>An array for an array type, else a <c>List&lt;T&gt;</c>, which every other shape accepts.</summary>
    public static object Read(Lua lua, int index, Type type, Type elementType, ValueMarshaller values)
    {
        var table = lua.AbsIndex(index);
        var items = Array.CreateInstance(elementType, checked((int)lua.RawLen(table)));
        for (var i = 0; i < items.Length; i++)
        {
            lua.RawGetInteger(table, i + 1);
            try
            {
                items.SetValue(values.ReadAs(lua, -1, elementType), i);
            }
            catch (ArgumentException e)
            {
                throw ElementMismatchException.At(i + 1, e);
            }
            finally
            {
                lua.Pop(1);
            }
        }
        return type.IsSZArray ? items : Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), items)!;
    }
}
