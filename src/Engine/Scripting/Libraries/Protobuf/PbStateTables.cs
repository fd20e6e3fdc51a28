namespace Engine.Scripting;

/// <summary>
/// Stack slots of the Lua tables that belong to a <c>pb</c> state during one call: decode hooks, encode
/// hooks, the tables of defaults, and the metatables of decoded maps and arrays (0 when absent).
/// </summary>
readonly record struct PbStateTables(int Hooks, int EncodeHooks, int Defaults, int MapMeta, int ArrayMeta);
