namespace Engine.Content;

/// <summary>What a description file holds: a template has one root object, a scene any number.</summary>
public enum DescriptionKind
{
    Template,
    Scene,
}
