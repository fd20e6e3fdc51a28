using KeraLua;
using CFunction = KeraLua.LuaFunction;

namespace Engine.Scripting;

/// <summary>How the raw functions of "pb" and its sub-modules take their arguments and give their results.</summary>
internal static class PbArguments
{
    /// <summary>
    /// Moves the status that <see cref="Callbacks.Run"/> pushed first up to just below the <paramref name="count"/>
    /// results on top, past the state tables pushed since.
    /// </summary>
    public static int Results(Lua lua, int count)
    {
        lua.PushBoolean(true);
        lua.Rotate(-(count + 1), 1);
        return count;
    }

    /// <summary>A raw function: the body sees only its arguments and returns its result count.</summary>
    public static CFunction Function(Func<Lua, LuaEnvironment, int> body) => state => Callbacks.Run(state, (lua, env, top) =>
    {
        lua.Remove(top + 1);
        return Results(lua, body(lua, env));
    });

    public static T Held<T>(Lua lua, LuaEnvironment env, int index) where T : class =>
        env.Objects.TryGet(lua, index, out var held) && held is T value ? value : throw new ArgumentException($"pb: a {typeof(T).Name} object expected");

    public static string Text(Lua lua, int index, string function) =>
        lua.Type(index) == LuaType.String ? lua.ToString(index, false)
        : throw new ArgumentException($"{function}: a string expected, got {lua.TypeName(lua.Type(index))}");

    public static ReadOnlySpan<byte> Bytes(Lua lua, int index, string function) =>
        lua.Type(index) == LuaType.String ? LuaBytes.Of(lua, index)
        : throw new ArgumentException($"{function}: a string expected, got {lua.TypeName(lua.Type(index))}");
}
