/*
 * Holds the JSON member names and the version number that DescriptionReader checks descriptions
 * against, so a value changed here makes files that use the old one fail to read.
 */
namespace Engine.Content;

/// <summary>The member names and fixed values of the description format.</summary>
internal static class DescriptionFormat
{
    public const int Version = 1;

    public const string Format = "format";
    public const string Kind = "kind";
    public const string Objects = "objects";

    public const string Id = "id";
    public const string Name = "name";
    public const string Tag = "tag";
    public const string Layer = "layer";
    public const string Active = "active";
    public const string Transform = "transform";
    public const string Components = "components";
    public const string Children = "children";

    public const string Type = "type";
    public const string Position = "position";
    public const string Rotation = "rotation";
    public const string EulerAngles = "eulerAngles";
    public const string Scale = "scale";
    public const string Enabled = "enabled";
    public const string Fields = "fields";

    /// <summary>
    /// Gives "scene" for every value but Template, so a further kind would need its own case here
    /// to be told apart.
    /// </summary>
    public static string KindName(DescriptionKind kind) => kind == DescriptionKind.Template ? "template" : "scene";
}
