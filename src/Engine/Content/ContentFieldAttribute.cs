namespace Engine;

/// <summary>
/// Marks a non-public field that scene and template descriptions carry and that copies made by
/// <see cref="EngineObject.Instantiate{T}(T)"/> take over. Public fields are carried unless marked
/// <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentFieldAttribute : Attribute;
