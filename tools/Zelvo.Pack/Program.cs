namespace Zelvo.Pack;

public static class Program
{
    private const string Usage = "usage: Zelvo.Pack <content-folder> <archive> [--index <name>]";

    /// <summary>Packs a content folder into the archive; the index is named by --index or by the content's "res_version".</summary>
    public static int Main(string[] args)
    {
        if (args.Length is not (2 or 4) || (args.Length == 4 && args[2] != "--index"))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (!Directory.Exists(args[0]))
        {
            Console.Error.WriteLine($"Zelvo.Pack: content folder not found: {args[0]}");
            return 2;
        }
        try
        {
            var indexName = args.Length == 4 ? args[3] : ContentPacker.ConfiguredIndexName(args[0]);
            if (string.IsNullOrEmpty(indexName))
            {
                Console.Error.WriteLine("no index name: pass --index or set \"res_version\" in the content's app.config");
                return 2;
            }
            new ContentPacker(Console.Out).Pack(args[0], args[1], indexName);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine("Zelvo.Pack: " + e.Message);
            return 1;
        }
    }
}
