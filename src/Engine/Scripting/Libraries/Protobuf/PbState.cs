/*
 * Holds what one state remembers between calls: its schema and the switches that steer encoding
 * and decoding. Options change only through SetOption, since their setters are private, and a new
 * value applies to whatever reads the state next. FillsDefaults combines the defaults mode with a
 * type's syntax.
 */
namespace Engine.Scripting;

/// <summary>How 64-bit integers decode.</summary>
internal enum PbInt64Mode { Number, String, HexString }

/// <summary>Which defaults a decoded message gets.</summary>
internal enum PbDefaultsMode { Auto, None, Use, Metatable }

/// <summary>One <c>pb</c> state: its types and the options that <c>pb.option</c> sets.</summary>
internal sealed class PbState
{
    public PbSchema Schema { get; } = new();

    /// <summary>
    /// The only switch that starts on; the other flags start false.
    /// </summary>
    public bool EnumAsName { get; private set; } = true;
    /// <summary>
    /// This and Defaults start at the first member of their enums, Number and Auto, so reordering
    /// those enums would change the initial behaviour.
    /// </summary>
    public PbInt64Mode Int64 { get; private set; }
    public PbDefaultsMode Defaults { get; private set; }
    public bool Hooks { get; private set; }
    public bool EncodeHooks { get; private set; }
    public bool EncodeDefaults { get; private set; }
    public bool DecodeDefaultArray { get; private set; }
    public bool DecodeDefaultMessage { get; private set; }
    public bool EncodeOrder { get; private set; }

    /// <summary>Sets one option by its name; false when there is no such option.</summary>
    public bool SetOption(string name)
    {
        // Names match exactly, including case. Names that write the same property exclude each
        // other, and the last one set wins.
        switch (name)
        {
            case "enum_as_name": EnumAsName = true; break;
            case "enum_as_value": EnumAsName = false; break;
            case "int64_as_number": Int64 = PbInt64Mode.Number; break;
            case "int64_as_string": Int64 = PbInt64Mode.String; break;
            case "int64_as_hexstring": Int64 = PbInt64Mode.HexString; break;
            // These four share one property: choosing the metatable mode, for example, ends the
            // filling in of defaults that FillsDefaults reports for the Use mode.
            case "auto_default_values": Defaults = PbDefaultsMode.Auto; break;
            case "no_default_values": Defaults = PbDefaultsMode.None; break;
            case "use_default_values": Defaults = PbDefaultsMode.Use; break;
            case "use_default_metatable": Defaults = PbDefaultsMode.Metatable; break;
            case "enable_hooks": Hooks = true; break;
            case "disable_hooks": Hooks = false; break;
            case "enable_enchooks": EncodeHooks = true; break;
            case "disable_enchooks": EncodeHooks = false; break;
            case "encode_default_values": EncodeDefaults = true; break;
            case "no_encode_default_values": EncodeDefaults = false; break;
            case "decode_default_array": DecodeDefaultArray = true; break;
            case "no_decode_default_array": DecodeDefaultArray = false; break;
            case "decode_default_message": DecodeDefaultMessage = true; break;
            case "no_decode_default_message": DecodeDefaultMessage = false; break;
            case "encode_order": EncodeOrder = true; break;
            case "no_encode_order": EncodeOrder = false; break;
            // Nothing has changed at this point; the "option" function turns the false into an
            // error for the script.
            default: return false;
        }
        return true;
    }

    /// <summary>True when a decoded message of <paramref name="type"/> gets its absent fields' defaults written into it.</summary>
    public bool FillsDefaults(PbType type) => Defaults switch
    {
        PbDefaultsMode.Auto => type.IsProto3,
        PbDefaultsMode.Use => true,
        _ => false,
    };
}
