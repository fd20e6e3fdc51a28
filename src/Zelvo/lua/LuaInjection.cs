using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Scripting;

namespace Zelvo;

/// <summary>A component carrying values set in scene data, written into a Lua table on request.</summary>
[ScriptFacing]
[ContentType]
public sealed class LuaInjection : Component
{
    public List<LuaFieldPair> Fields = [];

    /// <summary>Writes every pair in list order; object values only while the object is alive.</summary>
    public void Inject(LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        foreach (var pair in Fields)
        {
            switch (pair.T)
            {
                case LuaFieldType.GameObject or LuaFieldType.Component or LuaFieldType.Asset:
                    if (IsAlive(pair.V)) table.Set(Key(pair), pair.V);
                    break;
                case LuaFieldType.String: table.Set(Key(pair), pair.V1); break;
                case LuaFieldType.Number: table.Set(Key(pair), AsLuaNumber(pair.V2)); break;
                case LuaFieldType.Boolean: table.Set(Key(pair), pair.V2 != 0); break;
            }
        }
    }

    /// <summary>Sets the key of every pair to nil, whatever its type.</summary>
    public void ClearReferneces(LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        foreach (var pair in Fields) table.Set(Key(pair), null);
    }

    private static string Key(LuaFieldPair pair) => pair.K ?? throw new InvalidOperationException("a LuaFieldPair has no key K");

    /// <summary>The double that reads like the float (0.1f gives 0.1, not 0.100000001490116).</summary>
    private static double AsLuaNumber(float value) =>
        double.Parse(value.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}
