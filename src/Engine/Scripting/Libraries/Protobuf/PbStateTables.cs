namespace Engine.Scripting;

/// <summary>
/// Stack slots of the Lua tables that belong to a <c>pb</c> state during one call: decode hooks, encode
/// hooks, the tables of defaults that scripts set and those made from the schema, and the metatables of
/// decoded maps and arrays (nil slots when absent).
/// </summary>
internal readonly record struct PbStateTables(int Hooks, int EncodeHooks, int Defaults, int MadeDefaults, int MapMeta, int ArrayMeta);
