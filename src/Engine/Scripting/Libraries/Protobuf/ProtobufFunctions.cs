/*
 * Builds the table of functions that Lua calls by name, joined with those of WireFormatFunctions.
 * Apart from "newstate" and "integer", the entries written here take the state table as argument
 * 1, and State fetches the PbState from its first slot. Known and Type then look up the named
 * type, and Tables puts the state's helper tables on the stack for PbEncoder and PbDecoder. Each
 * entry returns the number of results it left on top of the Lua stack.
 */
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
            // The Lua side has to store this object in slot 1 of the state table, where State
            // looks for it.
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
            // Without a name all types go and nothing is returned. With a name only that type goes
            // and its full name is returned, or nothing if it is unknown. Options are untouched
            // either way.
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
            var type = Type(lua, state, 2);
            var tables = Tables(lua);
            // A writer in argument 4 receives the bytes directly and the call returns nothing;
            // otherwise a new writer collects them and they come back as a Lua string.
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
            var type = Type(lua, state, 2);
            // Read before Tables pushes anything: in a call with three arguments the first pushed
            // table would land in slot 4 and be taken for the table to fill. Zero stands for no
            // target.
            var target = lua.Type(4) == LuaType.Table ? 4 : 0;
            if (target == 0 && !lua.IsNoneOrNil(4)) throw new ArgumentException($"pb.decode: a table expected to fill, got {lua.TypeName(lua.Type(4))}");
            var tables = Tables(lua);
            var decoder = new PbDecoder(lua, state, tables);
            if (lua.Type(5) == LuaType.UserData && env.Objects.TryGet(lua, 5, out var held) && held is PbSlice slice)
            {
                // Decodes from the cursor to the end of the current view. The cursor moves only
                // afterwards, so an exception from decoding leaves it where it was.
                decoder.Decode(type, slice.Rest, target);
                slice.Move(slice.Current.End);
                return 1;
            }
            // Nil data decodes like an empty message.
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
            // An unknown type gives a single nil here, whereas functions that use Known raise an
            // error.
            if (State(lua, env).Schema.Find(Text(lua, 2, "pb.type")) is not { } type)
            {
                lua.PushNil();
                return 1;
            }
            lua.PushString(type.Name);
            lua.PushString(type.BaseName);
            lua.PushString(type.KindName);
            return 3;
        }),
        ["typenames"] = Function(static (lua, env) =>
        {
            lua.NewTable();
            var n = 0;
            // A dictionary promises no order, so the names are sorted to give scripts a stable
            // list.
            foreach (var type in State(lua, env).Schema.Types.OrderBy(t => t.Name, StringComparer.Ordinal))
            {
                lua.PushString(type.Name);
                lua.RawSetInteger(-2, ++n);
            }
            return 1;
        }),
        ["fieldnames"] = Function(static (lua, env) =>
        {
            var type = Known(lua, State(lua, env), 2);
            // Enums list their values in declaration order; messages, below, list their fields in
            // number order.
            if (type.Kind == PbKind.Enum)
            {
                lua.CreateTable(type.Values.Length, 0);
                for (var i = 0; i < type.Values.Length; i++)
                {
                    lua.PushString(type.Values[i].Name);
                    lua.RawSetInteger(-2, i + 1);
                }
                return 1;
            }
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
            var type = state.Schema.Find(Text(lua, 2, "pb.field"));
            if (type?.Kind == PbKind.Enum) return EnumValue(lua, type);
            // An integer key searches by number, a string by name, and any other key finds
            // nothing. The checked cast throws for a key beyond int, where a plain cast would turn
            // 4294967297 into field 1.
            var field = type is null ? null : lua.IsInteger(3) ? type.Field(checked((int)lua.ToInteger(3))) : lua.Type(3) == LuaType.String ? type.Field(lua.ToString(3, false)) : null;
            if (field is null)
            {
                lua.PushNil();
                return 1;
            }
            lua.PushString(field.Name);
            lua.PushInteger(field.Number);
            // Message and enum fields report the full name of their type, other fields the keyword
            // of their kind, such as "int32".
            lua.PushString(field.TypeName ?? field.KindName);
            if (field.DefaultText is null) lua.PushNil();
            else lua.PushString(field.DefaultText);
            lua.PushString(field.IsPacked ? "packed" : field.IsRepeated ? "repeated" : "optional");
            // Five results for a field outside a real oneof, seven inside one. The index is raised
            // by one because Lua counts from 1.
            if (field.Oneof is not { } oneof) return 5;
            lua.PushString(type!.Oneofs[oneof]);
            lua.PushInteger(oneof + 1);
            return 7;
        }),
        ["enum"] = Function(static (lua, env) =>
        {
            var type = Known(lua, State(lua, env), 2);
            if (type.Kind != PbKind.Enum) throw new LuaScriptException($"type '{lua.ToString(2, false)}' is not an enum", "");
            // A string is looked up as a name even if it looks like a number: "1" does not find
            // the value numbered 1. Unknown names and numbers give nil.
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
            var type = Known(lua, state, 2);
            new PbDecoder(lua, state, Tables(lua)).PushDefaults(type);
            return 1;
        }),
        ["option"] = Function(static (lua, env) =>
        {
            var name = Text(lua, 2, "pb.option");
            if (!State(lua, env).SetOption(name)) throw new ArgumentException($"pb.option: unknown option '{name}'");
            return 0;
        }),
        ["int64"] = Function(static (lua, env) =>
        {
            // Argument 3 says whether the value is unsigned; when it is missing it reads as false,
            // hence signed.
            PbValues.PushInt64(lua, lua.ToInteger(2), lua.ToBoolean(3), State(lua, env).Int64);
            return 1;
        }),
        ["integer"] = Function(static (lua, _) =>
        {
            // Takes no state: argument 1 is the value and argument 2 the function name to show in
            // the error.
            if (!PbValues.TryInteger(lua, 1, out var value))
                throw new LuaScriptException($"bad argument #1 to '{lua.ToString(2, false)}' (number expected, got {lua.TypeName(lua.Type(1))})", "");
            lua.PushInteger(value);
            return 1;
        }),
    }.Concat(WireFormatFunctions.All).ToFrozenDictionary();

    /// <summary>The name and number of the enum value named or numbered by argument 3, or nil.</summary>
    private static int EnumValue(Lua lua, PbType type)
    {
        // A string must match a value exactly; for a number shared by several values EnumName
        // picks the first declared.
        var name = lua.Type(3) == LuaType.String ? (type.EnumNumber(lua.ToString(3, false)) is not null ? lua.ToString(3, false) : null)
            : lua.IsInteger(3) ? type.EnumName(lua.ToInteger(3)) : null;
        if (name is null)
        {
            lua.PushNil();
            return 1;
        }
        lua.PushString(name);
        // The name came from this type's own values in both branches, so the lookup cannot come
        // back null.
        lua.PushInteger(type.EnumNumber(name)!.Value);
        return 2;
    }

    private static PbState State(Lua lua, LuaEnvironment env)
    {
        if (lua.Type(StateArgument) != LuaType.Table) throw new ArgumentException("pb: no state");
        lua.RawGetInteger(StateArgument, 1);
        var found = env.Objects.TryGet(lua, -1, out var held) && held is PbState;
        // Popped before the outcome is judged, so the stack is back as it was on success and on
        // failure; the managed object stays reachable through held.
        lua.Pop(1);
        return found ? (PbState)held : throw new ArgumentException("pb: not a state");
    }

    /// <summary>Pushes the state's hook and default tables and the default map and array metatables; their slots.</summary>
    private static PbStateTables Tables(Lua lua)
    {
        // Six values stay on the stack for the caller, so their slots are valid only until
        // something pops them. Results must be pushed above them.
        lua.CheckStack(8);
        var hooks = Push(lua, 2);
        var encodeHooks = Push(lua, 3);
        var defaults = Push(lua, 4);
        var made = Push(lua, 5);
        // The metatables for maps and arrays are kept under these two keys among the script-set
        // defaults, so slot 4 of the state must hold a table. A missing key leaves nil in its
        // slot.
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

    /// <summary>The loaded type named at <paramref name="index"/>.</summary>
    private static PbType Known(Lua lua, PbState state, int index)
    {
        // A value that is not a string is replaced by its Lua type name, so passing nil normally
        // ends in an error about type 'nil'.
        var name = lua.Type(index) is LuaType.String ? lua.ToString(index, false) : lua.TypeName(lua.Type(index));
        return state.Schema.Find(name) ?? throw new LuaScriptException($"type '{name}' does not exists", "");
    }

    /// <summary>The loaded message type named at <paramref name="index"/>.</summary>
    private static PbType Type(Lua lua, PbState state, int index)
    {
        var type = Known(lua, state, index);
        // Map-entry types pass too, as they have fields like a message; only enums are refused.
        return type.Kind != PbKind.Enum ? type : throw new LuaScriptException($"type '{lua.ToString(index, false)}' is an enum, not a message", "");
    }
}
