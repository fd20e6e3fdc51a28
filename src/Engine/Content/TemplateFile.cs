namespace Engine.Content;

/// <summary>Template descriptions as resources: files named "*.template.json" holding one object tree.</summary>
internal static class TemplateFile
{
    public const string Extension = ".template.json";

    /// <summary>The template's root object, outside every scene; instantiate it to use it.</summary>
    public static GameObject Read(ResourceFile file) =>
        DescriptionReader.Read(file.Path, file.Bytes, DescriptionKind.Template)[0];
}
