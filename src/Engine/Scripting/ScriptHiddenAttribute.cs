namespace Engine.Scripting;

/// <summary>
/// Keeps one public member of a script-facing type away from scripts, for members that would reach
/// further than scripts may (calling methods by name, reading host files by path).
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event | AttributeTargets.Constructor, Inherited = true)]
public sealed class ScriptHiddenAttribute : Attribute;
