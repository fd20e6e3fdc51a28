/*
 * Supplies the raw functions that Lua code calls to read and build protobuf bytes, working on
 * PbSlice and WireWriter objects held by Lua. "slice" and "buffer" create such an object; the
 * other entries fetch it from argument 1 and take their own arguments from 2 on. Nested views live
 * in the slice as a stack of levels, which enter and leave change and the reading functions
 * consult. Lua positions are 1-based and inclusive, while offsets here are 0-based and
 * end-exclusive, so Range and slice_level convert between them.
 */
using System.Collections.Frozen;
using KeraLua;
using CFunction = KeraLua.LuaFunction;
using static Engine.Scripting.PbArguments;

namespace Engine.Scripting;

/// <summary>The raw functions behind "pb.slice" and "pb.buffer": slices and buffers are managed objects held by Lua.</summary>
internal static class WireFormatFunctions
{
    public static readonly FrozenDictionary<string, CFunction> All = new Dictionary<string, CFunction>
    {
        ["slice"] = Function(static (lua, env) =>
        {
            var slice = new PbSlice();
            // A new slice has no object argument before its data, so the string is at 1 and its
            // range at 2 and 3.
            Reset(lua, slice, 1);
            env.PushObject(lua, slice);
            return 1;
        }),
        ["slice_reset"] = Function(static (lua, env) =>
        {
            Reset(lua, Held<PbSlice>(lua, env, 1), 2);
            return 0;
        }),
        ["slice_unpack"] = Function(static (lua, env) =>
            PbFormats.Unpack(lua, Held<PbSlice>(lua, env, 1), Text(lua, 2, "pb.slice.unpack"), 3)),
        ["slice_enter"] = Function(static (lua, env) =>
        {
            var slice = Held<PbSlice>(lua, env, 1);
            var view = slice.Current;
            if (lua.IsNoneOrNil(2))
            {
                // The span starts at 0, not at view.Start, so reader positions are offsets into
                // Data; it stops at view.End, so a length cannot reach beyond the current view.
                var reader = new WireReader(slice.Data.AsSpan(0, view.End)) { Position = view.Position };
                var inner = reader.LengthDelimited();
                // Move comes while the outer view is still current; after Enter it would act on
                // the inner one. With Position 5 and a length byte of 3, the outer view moves to 9
                // and the inner one covers 6 to 9.
                slice.Move(reader.Position);
                slice.Enter(reader.Position - inner.Length, reader.Position);
            }
            else
            {
                // An explicit range counts from the start of the view, not from its read position,
                // which stays put. In a view of 10 to 20, i = 2 and j = 4 enter 11 to 14.
                var (start, end) = Range(lua, 2, view.End - view.Start);
                slice.Enter(view.Start + start, view.Start + end);
            }
            lua.PushInteger(slice.Level);
            return 1;
        }),
        ["slice_leave"] = Function(static (lua, env) =>
        {
            var count = lua.IsNoneOrNil(2) ? 1 : lua.ToInteger(2);
            // Clamping before the cast keeps a large Lua integer from wrapping, and a negative
            // count becomes 0.
            lua.PushInteger(Held<PbSlice>(lua, env, 1).Leave((int)Math.Clamp(count, 0, int.MaxValue)));
            return 1;
        }),
        ["slice_level"] = Function(static (lua, env) =>
        {
            var slice = Held<PbSlice>(lua, env, 1);
            if (lua.IsNoneOrNil(2))
            {
                lua.PushInteger(slice.Level);
                return 1;
            }
            var level = lua.ToInteger(2);
            // Negative levels count back from the innermost: with three levels, -1 becomes 3 and
            // -3 becomes 1. Levels still outside the range return no values.
            if (level < 0) level += slice.Level + 1;
            if (level < 1 || level > slice.Level) return 0;
            var view = slice.At((int)level);
            lua.PushInteger(view.Position + 1);
            lua.PushInteger(view.Start + 1);
            // End needs no + 1, since an exclusive 0-based end equals an inclusive 1-based one.
            lua.PushInteger(view.End);
            return 3;
        }),
        ["slice_result"] = Function(static (lua, env) =>
        {
            var slice = Held<PbSlice>(lua, env, 1);
            var view = slice.Current;
            var (start, end) = Range(lua, 2, view.End - view.Start);
            LuaBytes.Push(lua, slice.Data.AsSpan(view.Start + start, end - start));
            return 1;
        }),
        ["slice_len"] = Function(static (lua, env) =>
        {
            var view = Held<PbSlice>(lua, env, 1).Current;
            // Counts the bytes still unread, so it shrinks as the position advances, unlike the
            // range of slice_result.
            lua.PushInteger(view.End - view.Position);
            return 1;
        }),
        ["buffer"] = Function(static (lua, env) =>
        {
            env.PushObject(lua, new WireWriter());
            return 1;
        }),
        ["buffer_append"] = Function(static (lua, env) =>
        {
            var buffer = Held<WireWriter>(lua, env, 1);
            // The type is tested before the bytes are read, so a number is refused rather than
            // converted to a string.
            if (lua.Type(2) != LuaType.String) throw new ArgumentException($"pb.buffer: a string expected, got {lua.TypeName(lua.Type(2))}");
            buffer.Raw(LuaBytes.Of(lua, 2));
            return 0;
        }),
        ["buffer_pack"] = Function(static (lua, env) =>
        {
            PbFormats.Pack(lua, Held<WireWriter>(lua, env, 1), Text(lua, 2, "pb.buffer.pack"), 3);
            return 0;
        }),
        ["buffer_result"] = Function(static (lua, env) =>
        {
            var written = Held<WireWriter>(lua, env, 1).Written;
            var (start, end) = Range(lua, 2, written.Length);
            LuaBytes.Push(lua, written[start..end]);
            return 1;
        }),
        ["buffer_reset"] = Function(static (lua, env) =>
        {
            Held<WireWriter>(lua, env, 1).Clear();
            return 0;
        }),
        ["buffer_len"] = Function(static (lua, env) =>
        {
            lua.PushInteger(Held<WireWriter>(lua, env, 1).Length);
            return 1;
        }),
    }.ToFrozenDictionary();

    /// <summary>Sets the slice to the string at <paramref name="index"/>, with the optional range after it.</summary>
    private static void Reset(Lua lua, PbSlice slice, int index)
    {
        if (lua.IsNoneOrNil(index))
        {
            slice.Reset([], 0, 0);
            return;
        }
        // The copy lets the slice keep its bytes after this call, whatever happens to the Lua
        // string.
        var data = Bytes(lua, index, "pb.slice").ToArray();
        var (start, end) = Range(lua, index + 1, data.Length);
        slice.Reset(data, start, end);
    }

    /// <summary>The 0-based, end-exclusive range of the optional 1-based, inclusive i and j at <paramref name="index"/> (as string.sub reads them).</summary>
    private static (int Start, int End) Range(Lua lua, int index, int length)
    {
        // For length 5, i = -3 without j gives (2, 5), i = 2 with j = 10 gives (1, 5), and i = 4
        // with j = 2 gives (0, 0).
        var i = lua.IsNoneOrNil(index) ? 1 : lua.ToInteger(index);
        var j = lua.IsNoneOrNil(index + 1) ? -1 : lua.ToInteger(index + 1);
        if (i < 0) i = Math.Max(length + i + 1, 1);
        else if (i == 0) i = 1;
        if (j < 0) j = length + j + 1;
        else if (j > length) j = length;
        // Past the i > j test, 1 <= i <= j <= length holds, so both casts fit an int.
        return i > j ? (0, 0) : ((int)i - 1, (int)j);
    }
}
