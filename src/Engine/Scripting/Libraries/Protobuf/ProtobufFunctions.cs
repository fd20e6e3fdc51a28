using System.Collections.Frozen;
using KeraLua;
using CFunction = KeraLua.LuaFunction;
using static Engine.Scripting.PbArguments;

namespace Engine.Scripting;

/// <summary>
/// The raw functions behind "pb", "pb.slice", "pb.buffer" and "pb.conv". The Lua side (pb.lua) keeps each
/// state as the table { core, decode hooks, encode hooks, defaults set by scripts, defaults made from the schema }
/// and passes it first.
/// </summary>
internal static class ProtobufFunctions
{
    private const int StateArgument = 1;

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
    }.Concat(WireFormatFunctions.All).ToFrozenDictionary();

    private static PbState State(Lua lua, LuaEnvironment env)
    {
        if (lua.Type(StateArgument) != LuaType.Table) throw new ArgumentException("pb: no state");
        lua.RawGetInteger(StateArgument, 1);
        var found = env.Objects.TryGet(lua, -1, out var held) && held is PbState;
        lua.Pop(1);
        return found ? (PbState)held : throw new ArgumentException("pb: not a state");
    }

    /// <summary>Pushes the state's hook and default tables and the default map and array metatables; their slots.</summary>
    private static PbStateTables Tables(Lua lua)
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

    private static PbType Type(Lua lua, PbState state, int index, string function)
    {
        var name = Text(lua, index, function);
        return state.Schema.Find(name) is { Kind: not PbKind.Enum } type
            ? type
            : throw new ArgumentException($"{function}: unknown message type '{name}'");
    }
}
