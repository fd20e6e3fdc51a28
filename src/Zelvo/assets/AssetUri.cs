namespace Zelvo;

/// <summary>The parts of an asset or scene URI: bundle ":" name, with an optional ":" type for assets; empty parts are kept.</summary>
internal static class AssetUri
{
    public const char Separator = ':';

    /// <summary>The URI's parts, or null when it has no second part.</summary>
    public static string[]? Split(string uri)
    {
        var parts = uri.Split(Separator);
        return parts.Length < 2 ? null : parts;
    }

    public static string Invalid(string loader, string uri) => "[" + loader + "]invalid uri, expected bundle:name Uri=" + uri;
}
