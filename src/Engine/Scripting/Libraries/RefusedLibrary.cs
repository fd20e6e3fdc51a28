using KeraLua;

namespace Engine.Scripting;

/// <summary>A module that scripts of this runtime may not have: requiring it raises <paramref name="reason"/>.</summary>
internal sealed class RefusedLibrary(string reason) : LuaLibrary
{
    internal override void Open(Lua lua, LuaEnvironment environment) => throw new NotSupportedException(reason);
}
