/*
 * Runs the packer's command line: the argument list selects packing to an archive, packing to an
 * update tree, making a key or signing files. Each command returns the process exit code: 0 when
 * done, 2 for a refused command line, missing content folder or missing index name. The listed
 * exceptions from the work below become a one-line error and code 1.
 */
namespace Zelvo.Pack;

public static class Program
{
    private const string Usage = """
        usage: Zelvo.Pack <content-folder> <archive> [--index <name>]
               Zelvo.Pack tree <content-folder> <server-folder> [--index <name>]
               Zelvo.Pack keygen <private-key.pem>
               Zelvo.Pack sign <private-key.pem> <file>...
        """;

    /// <summary>
    /// Packs a content folder into the archive, or into a resource server's update tree; the index is named by --index
    /// or by the content's "res_version". Makes the developer tools' signing key, or signs their scripts.
    /// </summary>
    public static int Main(string[] args)
    {
        try
        {
            // The first matching pattern wins, so the command words must precede the general
            // forms. Argument count matters too: "tree a b" packs a into the tree b, while "tree
            // b" packs a folder called "tree" into the archive b.
            return args switch
            {
                ["keygen", var keyPath] => Keygen(keyPath),
                ["sign", var keyPath, .. var files] when files.Length > 0 => Sign(keyPath, files),
                ["tree", var content, var tree] => Pack(content, tree, null, tree: true),
                ["tree", var content, var tree, "--index", var index] => Pack(content, tree, index, tree: true),
                [var content, var archive] => Pack(content, archive, null, tree: false),
                [var content, var archive, "--index", var index] => Pack(content, archive, index, tree: false),
                _ => Fail(Usage),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Text.Json.JsonException
            or System.Security.Cryptography.CryptographicException)
        {
            Console.Error.WriteLine("Zelvo.Pack: " + e.Message);
            return 1;
        }
    }

    private static int Pack(string content, string destination, string? index, bool tree)
    {
        if (!Directory.Exists(content))
            return Fail($"Zelvo.Pack: content folder not found: {content}");
        // The configuration is read only when --index is absent; an empty name given there is not
        // replaced by "res_version" but refused below.
        var indexName = index ?? ContentPacker.ConfiguredIndexName(content);
        if (string.IsNullOrEmpty(indexName))
            return Fail("no index name: pass --index or set \"res_version\" in the content's app.config");
        var packer = new ContentPacker(Console.Out);
        if (tree)
            packer.PackTree(content, destination, indexName);
        else
            packer.Pack(content, destination, indexName);
        return 0;
    }

    private static int Keygen(string keyPath)
    {
        // Throws when the key file exists, so nothing is printed and Main returns 1.
        var publicKey = ScriptSigner.CreateKey(keyPath);
        Console.WriteLine($"private key written to {keyPath}; keep it off the command server and out of the game");
        Console.WriteLine("set this in app.config as \"cmd_public_key\":");
        Console.WriteLine(publicKey);
        return 0;
    }

    private static int Sign(string keyPath, string[] files)
    {
        // Signs all files before reporting any. If one fails, signatures already written stay, but
        // no "signed" line appears.
        ScriptSigner.Sign(keyPath, files);
        foreach (var file in files)
            Console.WriteLine("signed " + file + " -> " + file + ".sig");
        return 0;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}
