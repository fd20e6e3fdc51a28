using Engine;
using System.Text;
using Zelvo;

namespace Zelvo.Pack;

/// <summary>
/// Turns a content folder into the package store of a packed archive. Each file's virtual path is its path below the
/// content folder. Top-level files become plain objects; each top-level folder becomes one package object, listed
/// as "&lt;folder&gt;.pkg", whose blocks are the folder's files. The folders under "bundles/" become bundle files with
/// the manifest bundle (see <see cref="BundlePacker"/>), packed like files of those paths. The configuration files ("app.config",
/// "protocol.config") are packed beside the store, not in it.
/// </summary>
internal sealed class ContentPacker(TextWriter output)
{
    public const string ConfigName = AppConfig.FileName;

    private static readonly string[] AssetNames = [ConfigName, ProtocolConfig.FileName];

    /// <summary>Packs the content into the packed archive at <paramref name="archivePath"/>.</summary>
    public PackResult Pack(string contentFolder, string archivePath, string indexName) =>
        Pack(contentFolder, archivePath, indexName, archive => archive.Write(archivePath));

    /// <summary>The file of an update tree that names its newest index, for the content's update check.</summary>
    public const string VersionFileName = "version.txt";

    /// <summary>
    /// Packs the content into the resource server's update tree below <paramref name="treeFolder"/> ("vkd/indexes/…"
    /// and "vkd/objects/…"), beside what an earlier content's tree holds, and names its index as the newest in
    /// "version.txt" once everything it points at is there.
    /// </summary>
    public PackResult PackTree(string contentFolder, string treeFolder, string indexName) =>
        Pack(contentFolder, treeFolder, indexName, archive =>
        {
            archive.WriteTree(treeFolder);
            AtomicFile.Write(Path.Combine(treeFolder, VersionFileName), stream => stream.Write(Encoding.UTF8.GetBytes(indexName + "\n")));
        });

    private PackResult Pack(string contentFolder, string destination, string indexName, Action<StoreArchiveWriter> write)
    {
        if (!Directory.Exists(contentFolder))
            throw new DirectoryNotFoundException("content folder not found: " + contentFolder);
        StorePath.RequireIndexName(indexName);

        var files = FolderFiles.List(contentFolder);
        var progress = new ProgressLine(output, files.Length);
        var archive = new StoreArchiveWriter();
        var index = new IndexWriter();
        var packages = new SortedDictionary<string, PackageWriter>(StringComparer.Ordinal);
        for (var i = 0; i < files.Length; i++)
        {
            var virtualPath = files[i];
            if (!BundlePacker.IsBundleSource(virtualPath))
                Add(virtualPath, File.ReadAllBytes(Path.Combine(contentFolder, virtualPath)));
            progress.Advance(i + 1);
        }
        var bundles = BundlePacker.Build(contentFolder, files);
        foreach (var (virtualPath, bytes) in bundles)
            Add(virtualPath, bytes);

        foreach (var (folder, package) in packages)
        {
            var bytes = package.Build();
            index.Add(folder + ".pkg", archive.AddObject(bytes, isPackage: true), bytes.Length, IndexEntryType.Pkg);
        }
        // An index object is a package too: stored uncompressed, it is mounted without inflating it.
        var indexSha1 = archive.AddObject(index.Build(), isPackage: true);
        archive.AddPointer(indexName, indexSha1);
        write(archive);

        var result = new PackResult(files.Length, archive.ObjectCount, packages.Count, IndexFile.GetHashedPath(indexSha1), bundles.Count);
        output.WriteLine($"packed {result.FileCount} files into {destination}: index '{indexName}' -> {result.IndexHashedPath}, " +
            $"{result.ObjectCount} objects, {result.PackageCount} packages, {result.BundleCount} bundles");
        return result;

        void Add(string virtualPath, byte[] content)
        {
            var slash = virtualPath.IndexOf('/');
            if (AssetNames.Contains(virtualPath))
                archive.AddAsset(virtualPath, content);
            else if (slash < 0)
                index.Add(virtualPath, archive.AddObject(content), content.Length, IndexEntryType.Plain);
            else
                PackageOf(packages, virtualPath[..slash]).Add(XXHash64Helper.Hash(virtualPath), content);
        }
    }

    /// <summary>The index name the content asks to be mounted: its configuration's "res_version".</summary>
    public static string? ConfiguredIndexName(string contentFolder)
    {
        var path = Path.Combine(contentFolder, ConfigName);
        if (!File.Exists(path))
            return null;
        return ((AppConfig)AppConfigJson.Read(typeof(AppConfig), File.ReadAllBytes(path))).res_version;
    }

    private static PackageWriter PackageOf(SortedDictionary<string, PackageWriter> packages, string folder)
    {
        if (!packages.TryGetValue(folder, out var package))
            packages.Add(folder, package = new PackageWriter());
        return package;
    }
}

internal sealed record PackResult(int FileCount, int ObjectCount, int PackageCount, string IndexHashedPath, int BundleCount);
