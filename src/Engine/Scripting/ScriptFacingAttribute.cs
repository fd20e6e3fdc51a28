namespace Engine.Scripting;

/// <summary>
/// Marks a type as reachable from Lua scripts. <see cref="ScriptTypes"/> publishes the marked types of every
/// assembly that references the engine when an environment is created, under namespace tables that mirror
/// their C# names (<c>Engine.GameObject</c>); their public members are callable from scripts. A marked static class contributes its extension methods as
/// methods of the objects they extend.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface, Inherited = false)]
public sealed class ScriptFacingAttribute : Attribute;
