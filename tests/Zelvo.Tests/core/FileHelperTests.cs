/*
 * Runs the file and directory helpers against real files on disk. xUnit builds a new instance of
 * the class for each test, so every test gets its own temporary folder, and Dispose deletes it
 * with whatever the test left there. Tests name paths relative to that folder through At and
 * create input through Write, which itself leans on FileHelper.EnsureParentDirectory.
 */
namespace Zelvo.Tests.core;

public sealed class FileHelperTests : IDisposable
{
    private readonly string mRoot = Directory.CreateTempSubdirectory("zelvo-files-").FullName;

    public void Dispose() => Directory.Delete(mRoot, recursive: true);

    private string At(string relative) => Path.Combine(mRoot, relative);

    private void Write(string relative, string text)
    {
        // File.WriteAllText does not create folders, so the parent must exist before a nested path
        // such as "src/sub/mid.txt" can be written.
        FileHelper.EnsureParentDirectory(At(relative));
        File.WriteAllText(At(relative), text);
    }

    [Fact]
    public void ReadAllBytes_gives_the_content_or_null_for_a_missing_file()
    {
        Write("a.bin", "abc");

        Assert.Equal("abc"u8.ToArray(), FileHelper.ReadAllBytes(At("a.bin")));
        Assert.Null(FileHelper.ReadAllBytes(At("missing.bin")));
        // A missing folder raises a different exception in .NET than a missing file in an existing
        // folder, so both cases are checked for null.
        Assert.Null(FileHelper.ReadAllBytes(At("no/such/dir/missing.bin")));
    }

    [Fact]
    public void Ensure_helpers_create_missing_directories_with_their_parents()
    {
        FileHelper.EnsureParentDirectory(At("x/y/z/file.txt"));
        DirectoryHelper.EnsureDirectory(At("p/q"));
        // The repeated call checks that a folder which already exists is accepted.
        DirectoryHelper.EnsureDirectory(At("p/q"));

        Assert.True(Directory.Exists(At("x/y/z")));
        Assert.False(File.Exists(At("x/y/z/file.txt")));
        Assert.True(Directory.Exists(At("p/q")));
    }

    [Fact]
    public void CopyDirectory_of_a_missing_source_fails_and_creates_nothing()
    {
        var source = At("nope");

        var error = Assert.Throws<DirectoryNotFoundException>(() => FileHelper.CopyDirectory(source, At("dest"), true));

        // The message ends with the source path exactly as the caller passed it.
        Assert.Equal("Source directory does not exist or could not be found: " + source, error.Message);
        Assert.False(Directory.Exists(At("dest")));
    }

    /// <summary>
    /// The filter concerns folders whose name starts with a dot, not files: .hidden-file is copied
    /// in each row, while .git/config and sub/.cache/c.txt arrive only when containHidden is true.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { "top.txt", ".hidden-file" })]
    [InlineData(true, false, new[] { "top.txt", ".hidden-file", "sub/mid.txt", "sub/deep/low.txt" })]
    [InlineData(true, true, new[] { "top.txt", ".hidden-file", "sub/mid.txt", "sub/deep/low.txt", ".git/config", "sub/.cache/c.txt" })]
    public void CopyDirectory_copies_files_and_filters_hidden_folders_at_every_depth(bool subDirectories, bool containHidden, string[] copied)
    {
        foreach (var file in new[] { "top.txt", ".hidden-file", "sub/mid.txt", "sub/deep/low.txt", ".git/config", "sub/.cache/c.txt" })
            Write("src/" + file, file);

        FileHelper.CopyDirectory(At("src"), At("dest"), subDirectories, containHidden: containHidden);

        // Both sides are sorted because GetFiles promises no order, and separators are unified so
        // that the comparison also holds on Windows.
        var found = Directory.GetFiles(At("dest"), "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(At("dest"), f).Replace('\\', '/'));
        Assert.Equal(copied.Order(), found.Order());
        Assert.Equal("sub/mid.txt", File.ReadAllText(At("src/sub/mid.txt")));
    }

    [Fact]
    public void CopyDirectory_replaces_existing_files_only_when_asked()
    {
        Write("src/a.txt", "new");
        Write("dest/a.txt", "old");

        Assert.Throws<IOException>(() => FileHelper.CopyDirectory(At("src"), At("dest"), true));
        Assert.Equal("old", File.ReadAllText(At("dest/a.txt")));

        FileHelper.CopyDirectory(At("src"), At("dest"), true, overwrite: true);
        Assert.Equal("new", File.ReadAllText(At("dest/a.txt")));
    }

    [Theory]
    [InlineData("src")]
    [InlineData("src/")]
    [InlineData("src/b")]
    [InlineData("src/b/c")]
    public void CopyDirectory_refuses_a_destination_inside_its_source(string destination)
    {
        Write("src/a.txt", "a");

        Assert.Throws<ArgumentException>(() => FileHelper.CopyDirectory(At("src"), At(destination), true));
        // For "src/b" and "src/b/c" this shows that the refusal comes before any folder is made.
        Assert.False(Directory.Exists(At("src/b")));
    }

    [Fact]
    public void CopyDirectory_accepts_a_sibling_whose_name_starts_with_the_source_name()
    {
        Write("src/a.txt", "a");

        // As plain text "src-copy" starts with "src", so the containment check has to respect
        // whole folder names.
        FileHelper.CopyDirectory(At("src"), At("src-copy"), true);

        Assert.True(File.Exists(At("src-copy/a.txt")));
    }

    [Fact]
    public void CopyDirectory_does_not_follow_linked_folders()
    {
        Write("src/a.txt", "a");
        Write("elsewhere/secret.txt", "s");
        // The link points outside the source; following it would copy secret.txt into dest/link.
        Directory.CreateSymbolicLink(At("src/link"), At("elsewhere"));

        FileHelper.CopyDirectory(At("src"), At("dest"), true, containHidden: true);

        Assert.True(File.Exists(At("dest/a.txt")));
        Assert.False(Directory.Exists(At("dest/link")));
    }
}
