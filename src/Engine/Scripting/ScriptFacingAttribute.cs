namespace Engine.Scripting;

/// <summary>
/// Marks a type as reachable from Lua scripts. A marked type becomes visible once its assembly is
/// registered with <see cref="ScriptTypes.Register(System.Reflection.Assembly)"/>; it is then
/// published under namespace tables that mirror its C# name (<c>Engine.GameObject</c>) and its public
/// members are callable from scripts. A marked static class contributes its extension methods as
/// methods of the objects they extend.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface, Inherited = false)]
public sealed class ScriptFacingAttribute : Attribute;
