namespace Engine.Content;

/// <summary>Marks a type that scene and template descriptions may name; <see cref="TypeRegistry"/> finds it by this mark.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ContentTypeAttribute : Attribute;
