namespace Engine.Content;

/// <summary>A scene or template description that cannot be read, with the file and the place (a JSON path) of the fault.</summary>
public sealed class ContentFormatException : Exception
{
    public ContentFormatException(string file, string place, string problem, Exception? inner = null)
        : base($"{file}: {place}: {problem}", inner)
    {
        File = file;
        Place = place;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>Where in the file, as a JSON path such as "$.objects[0].components[1].fields.speed".</summary>
    public string Place { get; }

    public string Problem { get; }
}
