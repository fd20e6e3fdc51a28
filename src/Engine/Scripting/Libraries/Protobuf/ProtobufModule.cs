using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// One of "pb", "pb.slice", "pb.buffer" and "pb.conv". The four share one Lua chunk (pb.lua) per environment,
/// so slices and buffers made by one are understood by the others.
/// </summary>
internal sealed class ProtobufModule(int part) : LuaLibrary
{
    public const int Pb = 0, Slice = 1, Buffer = 2, Conv = 3;

    internal override void Open(Lua lua, LuaEnvironment environment)
    {
        var modules = environment.LibraryState<Modules>();
        if (modules.References is null)
        {
            environment.PushModule(lua, "pb", ProtobufFunctions.All);
            modules.References = new int[4];
            for (var i = 0; i < 4; i++)
            {
                lua.RawGetInteger(-1, i + 1);
                modules.References[i] = lua.Ref(LuaRegistry.Index);
            }
            lua.Pop(1);
        }
        lua.RawGetInteger(LuaRegistry.Index, modules.References[part]);
    }

    /// <summary>Registry references to the four module tables of one environment.</summary>
    private sealed class Modules
    {
        public int[]? References { get; set; }
    }
}
