using System.Collections.Frozen;
using KeraLua;
using CFunction = KeraLua.LuaFunction;

namespace Engine.Scripting;

/// <summary>
/// The raw functions behind "pb", "pb.slice", "pb.buffer" and "pb.conv". The Lua side (pb.lua) keeps each
/// state as the table { core, decode hooks, encode hooks, defaults set by scripts, defaults made from the schema }
/// and passes it first.
/// </summary>
static class ProtobufFunctions
{
    const int StateArgument = 1;

    public static readonly FrozenDictionary<string, CFunction> All = new Dictionary<string, CFunction>
    {
        ["newstate"] = Function(static (lua, env) =>
        {
            env.PushObject(lua, new PbState());
            return 1;
        }),
        ["load"] = Function(static (lua, env) =>
        {
            var data = Bytes(lua, 2, "pb.load");
            var (loaded, position) = State(lua, env).Schema.Load(data);
            lua.PushBoolean(loaded);
            lua.PushInteger(position);
            return 2;
        }),
        ["clear"] = Function(static (lua, env) =>
        {
            var schema = State(lua, env).Schema;
            if (lua.IsNoneOrNil(2)) schema.Clear();
            else if (schema.Find(Text(lua, 2, "pb.clear")) is { } type)
            {
                schema.Remove(type.Name);
                lua.PushString(type.Name);
                return 1;
            }
            return 0;
        }),
        ["encode"] = Function(static (lua, env) =>
        {
            var state = State(lua, env);
            var type = Type(lua, state, 2, "pb.encode");
            var tables = Tables(lua);
            if (lua.Type(4) == LuaType.UserData && env.Objects.TryGet(lua, 4, out var held) && held is WireWriter into)
            {
                new PbEncoder(lua, state, tables).Encode(type, 3, into);
                return 0;
            }
            var output = new WireWriter();
            new PbEncoder(lua, state, tables).Encode(type, 3, output);
            LuaBytes.Push(lua, output.Written);
            return 1;
        }),
        ["decode"] = Function(static (lua, env) =>
        {
            var state = State(lua, env);
            var type = Type(lua, state, 2, "pb.decode");
            var target = lua.Type(4) == LuaType.Table ? 4 : 0;
            if (target == 0 && !lua.IsNoneOrNil(4)) throw new ArgumentException($"pb.decode: a table expected to fill, got {lua.TypeName(lua.Type(4))}");
            var tables = Tables(lua);
            var decoder = new PbDecoder(lua, state, tables);
            if (lua.Type(5) == LuaType.UserData && env.Objects.TryGet(lua, 5, out var held) && held is PbSlice slice)
            {
                decoder.Decode(type, slice.Rest, target);
                slice.Move(slice.Current.End);
                return 1;
            }
            if (lua.IsNoneOrNil(3)) decoder.Decode(type, [], target);
            else
            {
                if (lua.Type(3) != LuaType.String) throw new ArgumentException($"pb.decode: the data must be a string, got {lua.TypeName(lua.Type(3))}");
                decoder.Decode(type, LuaBytes.Of(lua, 3), target);
            }
            return 1;
        }),
        ["type"] = Function(static (lua, env) =>
        {
            if (State(lua, env).Schema.Find(Text(lua, 2, "pb.type")) is not { } type) return 0;
            lua.PushString(type.Name);
            lua.PushString(type.BaseName);
            lua.PushString(type.KindName);
            return 3;
        }),
        ["typenames"] = Function(static (lua, env) =>
        {
            lua.NewTable();
            var n = 0;
            foreach (var type in State(lua, env).Schema.Types.OrderBy(t => t.Name, StringComparer.Ordinal))
            {
                lua.PushString(type.Name);
                lua.RawSetInteger(-2, ++n);
            }
            return 1;
        }),
        ["fieldnames"] = Function(static (lua, env) =>
        {
            var type = Type(lua, State(lua, env), 2, "pb.fields");
            lua.CreateTable(type.Fields.Length, 0);
            for (var i = 0; i < type.Fields.Length; i++)
            {
                LuaBytes.Push(lua, type.Fields[i].NameBytes);
                lua.RawSetInteger(-2, i + 1);
            }
            return 1;
        }),
        ["field"] = Function(static (lua, env) =>
        {
            var state = State(lua, env);
            var type = Type(lua, state, 2, "pb.field");
            var field = lua.IsInteger(3) ? type.Field(checked((int)lua.ToInteger(3))) : type.Field(Text(lua, 3, "pb.field"));
            if (field is null) return 0;
            lua.PushString(field.Name);
            lua.PushInteger(field.Number);
            lua.PushString(field.TypeName ?? field.KindName);
            if (field.DefaultText is null) lua.PushNil();
            else lua.PushString(field.DefaultText);
            lua.PushString(field.IsPacked ? "packed" : field.IsRepeated ? "repeated" : "optional");
            if (field.Oneof is not { } oneof) return 5;
            lua.PushString(type.Oneofs[oneof]);
            lua.PushInteger(oneof + 1);
            return 7;
        }),
        ["enum"] = Function(static (lua, env) =>
        {
            var type = State(lua, env).Schema.Find(Text(lua, 2, "pb.enum"));
            if (type is not { Kind: PbKind.Enum }) throw new ArgumentException($"pb.enum: unknown enum type '{lua.ToString(2, false)}'");
            if (lua.Type(3) == LuaType.String)
            {
                if (type.EnumNumber(lua.ToString(3, false)) is { } number) lua.PushInteger(number);
                else lua.PushNil();
            }
            else if (lua.IsInteger(3) && type.EnumName(lua.ToInteger(3)) is { } name) lua.PushString(name);
            else lua.PushNil();
            return 1;
        }),
        ["defaults"] = Function(static (lua, env) =>
        {
            var state = State(lua, env);
            var type = Type(lua, state, 2, "pb.defaults");
            new PbDecoder(lua, state, Tables(lua)).PushDefaults(type);
            return 1;
        }),
        ["option"] = Function(static (lua, env) =>
        {
            var name = Text(lua, 2, "pb.option");
            if (!State(lua, env).SetOption(name)) throw new ArgumentException($"pb.option: unknown option '{name}'");
            return 0;
        }),
        ["slice"] = Function(static (lua, env) =>
        {
            var slice = new PbSlice();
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
                var reader = new WireReader(slice.Data.AsSpan(0, view.End)) { Position = view.Position };
                var inner = reader.LengthDelimited();
                slice.Move(reader.Position);
                slice.Enter(reader.Position - inner.Length, reader.Position);
            }
            else
            {
                var (start, end) = Range(lua, 2, view.End - view.Start);
                slice.Enter(view.Start + start, view.Start + end);
            }
            lua.PushInteger(slice.Level);
            return 1;
        }),
        ["slice_leave"] = Function(static (lua, env) =>
        {
            var count = lua.IsNoneOrNil(2) ? 1 : lua.ToInteger(2);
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
            if (level < 0) level += slice.Level + 1;
            if (level < 1 || level > slice.Level) return 0;
            var view = slice.At((int)level);
            lua.PushInteger(view.Position + 1);
            lua.PushInteger(view.Start + 1);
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

    /// <summary>
    /// Moves the status that <see cref="Callbacks.Run"/> pushed first up to just below the <paramref name="count"/>
    /// results on top, past the state tables pushed since.
    /// </summary>
    static int Results(Lua lua, int count)
    {
        lua.PushBoolean(true);
        lua.Rotate(-(count + 1), 1);
        return count;
    }

    /// <summary>A raw function: the body sees only its arguments and returns its result count.</summary>
    static CFunction Function(Func<Lua, LuaEnvironment, int> body) => state => Callbacks.Run(state, (lua, env, top) =>
    {
        lua.Remove(top + 1);
        return Results(lua, body(lua, env));
    });

    static PbState State(Lua lua, LuaEnvironment env)
    {
        if (lua.Type(StateArgument) != LuaType.Table) throw new ArgumentException("pb: no state");
        lua.RawGetInteger(StateArgument, 1);
        var found = env.Objects.TryGet(lua, -1, out var held) && held is PbState;
        lua.Pop(1);
        return found ? (PbState)held : throw new ArgumentException("pb: not a state");
    }

    /// <summary>Pushes the state's hook and default tables and the default map and array metatables; their slots.</summary>
    static PbStateTables Tables(Lua lua)
    {
        lua.CheckStack(8);
        var hooks = Push(lua, 2);
        var encodeHooks = Push(lua, 3);
        var defaults = Push(lua, 4);
        var made = Push(lua, 5);
        lua.PushString("*map");
        lua.RawGet(defaults);
        var map = lua.GetTop();
        lua.PushString("*array");
        lua.RawGet(defaults);
        return new PbStateTables(hooks, encodeHooks, defaults, made, map, lua.GetTop());

        static int Push(Lua lua, int index)
        {
            lua.RawGetInteger(StateArgument, index);
            return lua.GetTop();
        }
    }

    static PbType Type(Lua lua, PbState state, int index, string function)
    {
        var name = Text(lua, index, function);
        return state.Schema.Find(name) is { Kind: not PbKind.Enum } type
            ? type
            : throw new ArgumentException($"{function}: unknown message type '{name}'");
    }

    static T Held<T>(Lua lua, LuaEnvironment env, int index) where T : class =>
        env.Objects.TryGet(lua, index, out var held) && held is T value ? value : throw new ArgumentException($"pb: a {typeof(T).Name} object expected");

    static string Text(Lua lua, int index, string function) =>
        lua.Type(index) == LuaType.String ? lua.ToString(index, false)
        : throw new ArgumentException($"{function}: a string expected, got {lua.TypeName(lua.Type(index))}");

    static ReadOnlySpan<byte> Bytes(Lua lua, int index, string function) =>
        lua.Type(index) == LuaType.String ? LuaBytes.Of(lua, index)
        : throw new ArgumentException($"{function}: a string expected, got {lua.TypeName(lua.Type(index))}");

    /// <summary>Sets the slice to the string at <paramref name="index"/>, with the optional range after it.</summary>
    static void Reset(Lua lua, PbSlice slice, int index)
    {
        if (lua.IsNoneOrNil(index))
        {
            slice.Reset([], 0, 0);
            return;
        }
        var data = Bytes(lua, index, "pb.slice").ToArray();
        var (start, end) = Range(lua, index + 1, data.Length);
        slice.Reset(data, start, end);
    }

    /// <summary>The 0-based, end-exclusive range of the optional 1-based, inclusive i and j at <paramref name="index"/> (as string.sub reads them).</summary>
    static (int Start, int End) Range(Lua lua, int index, int length)
    {
        var i = lua.IsNoneOrNil(index) ? 1 : lua.ToInteger(index);
        var j = lua.IsNoneOrNil(index + 1) ? -1 : lua.ToInteger(index + 1);
        if (i < 0) i = Math.Max(length + i + 1, 1);
        else if (i == 0) i = 1;
        if (j < 0) j = length + j + 1;
        else if (j > length) j = length;
        return i > j ? (0, 0) : ((int)i - 1, (int)j);
    }
}
