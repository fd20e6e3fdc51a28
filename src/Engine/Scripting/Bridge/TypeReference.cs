namespace Engine.Scripting;

/// <summary>The managed side of a type table: a script-facing type seen from Lua.</summary>
internal sealed record TypeReference(Type Type);
