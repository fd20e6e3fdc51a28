/*
 * Converts between Lua values and single wire items by a string of format letters, without a
 * schema. Pack appends the arguments to a writer, and Unpack reads from the current view of a
 * slice and pushes the results. In both, the argument slot moves on only for letters that take an
 * argument, so the order of the letters fixes the order of the arguments.
 */
using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// The format letters of <c>pb.slice</c> and <c>pb.buffer</c>: v varint, d fixed32, q fixed64, s length-delimited bytes,
/// c raw bytes, b bool, f float, F double, i int32, j sint32, u uint32, x fixed32, y sfixed32, I int64, J sint64,
/// U uint64, X fixed64, Y sfixed64. Reading adds the cursor letters @ * +; writing adds ( ) and #.
/// </summary>
internal static class PbFormats
{
    /// <summary>Writes the arguments from <paramref name="argument"/> on by <paramref name="format"/>.</summary>
    public static void Pack(Lua lua, WireWriter output, string format, int argument)
    {
        // Holds the output length at each open '('. Closing a group inserts its length behind the
        // starts of the groups around it, so their offsets stay valid. With "(v(v))" and the
        // values 1 and 2, the bytes 01 02 become 01 01 02 and then 03 01 01 02.
        var groups = new Stack<int>();
        foreach (var letter in format)
        {
            switch (letter)
            {
                case ' ': continue;
                // The continue goes to the next letter and so passes over the step to the next
                // argument at the end of the loop.
                case '(': groups.Push(output.Length); continue;
                case ')':
                    if (groups.Count == 0) throw new ArgumentException("pb.buffer: ')' without '('");
                    output.PrependLength(groups.Pop());
                    continue;
                case '#':
                    // Puts a length before the bytes from a position, counted from 1, to the end;
                    // nil or no argument means the whole buffer. One past the end is allowed and
                    // gives an empty item: with 3 bytes in the buffer, 4 passes and 5 throws.
                    var from = lua.IsNoneOrNil(argument) ? 1 : Integer(lua, argument, letter);
                    argument++;
                    if (from < 1 || from > output.Length + 1) throw new ArgumentException($"pb.buffer: position {from} is outside the buffer");
                    output.PrependLength((int)from - 1);
                    continue;
            }
            // Only a missing argument stops here. An explicit nil goes on to the letter's own
            // handling and counts as false for b.
            if (lua.IsNone(argument)) throw new ArgumentException($"pb.buffer: no value for format '{letter}'");
            switch (letter)
            {
                case 'v' or 'I' or 'U': output.Varint((ulong)Integer(lua, argument, letter)); break;
                case 'i': output.Varint((ulong)(long)(int)Integer(lua, argument, letter)); break;
                case 'u': output.Varint((uint)Integer(lua, argument, letter)); break;
                // Zigzag within 32 bits, so -2 gives 3; the uint cast keeps the sign from
                // spreading into the upper half of the varint.
                case 'j': var small = (int)Integer(lua, argument, letter); output.Varint((uint)((small << 1) ^ (small >> 31))); break;
                case 'J': var large = Integer(lua, argument, letter); output.Varint((ulong)((large << 1) ^ (large >> 63))); break;
                case 'd' or 'x' or 'y': output.Fixed32((uint)Integer(lua, argument, letter)); break;
                case 'q' or 'X' or 'Y': output.Fixed64((ulong)Integer(lua, argument, letter)); break;
                case 'b': output.Varint(lua.ToBoolean(argument) ? 1UL : 0UL); break;
                case 'f': output.Fixed32(BitConverter.SingleToUInt32Bits((float)Number(lua, argument, letter))); break;
                case 'F': output.Fixed64(BitConverter.DoubleToUInt64Bits(Number(lua, argument, letter))); break;
                case 's' or 'c':
                    if (lua.Type(argument) is not (LuaType.String or LuaType.Number)) throw Expected("a string", lua, argument, letter);
                    // Numbers are accepted as well, and Lua may convert a number in its slot when
                    // it is read as text. Reading from a copy leaves the argument as it was.
                    lua.PushCopy(argument);
                    if (letter == 's') output.LengthDelimited(LuaBytes.Of(lua, -1));
                    else output.Raw(LuaBytes.Of(lua, -1));
                    lua.Pop(1);
                    break;
                default: throw new ArgumentException($"pb.buffer: unknown format '{letter}'");
            }
            argument++;
        }
        if (groups.Count > 0) throw new ArgumentException("pb.buffer: '(' without ')'");
    }

    /// <summary>Reads by <paramref name="format"/> from the slice's current view, pushing each value; returns how many.</summary>
    public static int Unpack(Lua lua, PbSlice slice, string format, int argument)
    {
        var pushed = 0;
        foreach (var letter in format)
        {
            if (letter == ' ') continue;
            if (!lua.CheckStack(2)) throw new ArgumentException("pb.slice: too many values");
            // Fetched again for each letter, because Move changes the cursor in between. Start,
            // Position and End are offsets into the slice's data, while scripts count from 1 at
            // Start.
            var view = slice.Current;
            switch (letter)
            {
                case '@':
                    lua.PushInteger(view.Position - view.Start + 1);
                    pushed++;
                    continue;
                case '*' or '+':
                    var to = Integer(lua, argument++, letter);
                    // With Start 10 and Position 14, '*' with 3 and '+' with -2 both lead to 12.
                    // The end itself is a valid target.
                    var target = letter == '*' ? view.Start + to - 1 : view.Position + to;
                    if (target < view.Start || target > view.End) throw new ArgumentException($"pb.slice: position {to} is outside the view");
                    slice.Move((int)target);
                    continue;
            }
            // At the end of the view a reading letter gives nil instead of an error, so the
            // results still line up with the letters. The count of c must be consumed all the
            // same, or later letters would take the wrong argument.
            if (view.Position >= view.End)
            {
                if (letter == 'c') argument++;
                lua.PushNil();
                pushed++;
                continue;
            }
            // The span begins at 0 so that the reader and the view use the same offsets, and it
            // stops at the view's end so that no read runs into the data behind it.
            var reader = new WireReader(slice.Data.AsSpan(0, view.End)) { Position = view.Position };
            switch (letter)
            {
                case 'v' or 'I' or 'U': lua.PushInteger((long)reader.Varint()); break;
                case 'i': lua.PushInteger((int)reader.Varint()); break;
                case 'u': lua.PushInteger((uint)reader.Varint()); break;
                // Undoes zigzag: 3 splits into 1 and -1, and 1 ^ -1 is -2.
                case 'j': var small = reader.Varint(); lua.PushInteger((int)(uint)(small >> 1) ^ -(int)(small & 1)); break;
                case 'J': var large = reader.Varint(); lua.PushInteger((long)(large >> 1) ^ -(long)(large & 1)); break;
                case 'd' or 'x': lua.PushInteger(reader.Fixed32()); break;
                case 'y': lua.PushInteger((int)reader.Fixed32()); break;
                case 'q' or 'X' or 'Y': lua.PushInteger((long)reader.Fixed64()); break;
                case 'b': lua.PushBoolean(reader.Varint() != 0); break;
                case 'f': lua.PushNumber(BitConverter.UInt32BitsToSingle(reader.Fixed32())); break;
                case 'F': lua.PushNumber(BitConverter.UInt64BitsToDouble(reader.Fixed64())); break;
                case 's': LuaBytes.Push(lua, reader.LengthDelimited()); break;
                case 'c':
                    var count = Integer(lua, argument++, letter);
                    // Must come before the cast to int, which would turn a larger count into a
                    // different number.
                    if (count < 0 || count > int.MaxValue) throw new ArgumentException($"pb.slice: bad byte count {count}");
                    LuaBytes.Push(lua, reader.Take((int)count));
                    break;
                default: throw new ArgumentException($"pb.slice: unknown format '{letter}'");
            }
            // The cursor moves only after the read has succeeded, so a letter that throws leaves
            // it at the start of its item.
            slice.Move(reader.Position);
            pushed++;
        }
        return pushed;
    }

    private static long Integer(Lua lua, int argument, char letter) =>
        PbValues.TryInteger(lua, argument, out var value) ? value : throw Expected("an integer", lua, argument, letter);

    /// <summary>
    /// Takes Lua numbers only; numeric text is refused, not converted.
    /// </summary>
    private static double Number(Lua lua, int argument, char letter) =>
        lua.Type(argument) == LuaType.Number ? lua.ToNumber(argument) : throw Expected("a number", lua, argument, letter);

    private static ArgumentException Expected(string what, Lua lua, int argument, char letter) =>
        new($"pb: format '{letter}' expects {what}, got {lua.TypeName(lua.Type(argument))}");
}
