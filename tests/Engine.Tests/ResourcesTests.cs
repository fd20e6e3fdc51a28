/*
 * Checks how Resources finds, decodes and caches content by path, using a real temporary folder.
 * The constructor creates the folder and makes it the source of the static Resources class, Write
 * fills it, and Dispose undoes both. xUnit builds a new instance per test case, so each case
 * starts without files from another.
 */
using System.Text;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests;

public sealed class ResourcesTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "zelvo-content-" + Guid.NewGuid().ToString("N"));

    public ResourcesTests()
    {
        Directory.CreateDirectory(root + "/data");
        Resources.UseSource(new FolderContentSource(root));
    }

    public void Dispose()
    {
        // Resources is static, so without the reset a deleted folder would stay its source for
        // later tests.
        Resources.Reset();
        Directory.Delete(root, recursive: true);
    }

    private void Write(string path, byte[] bytes) => File.WriteAllBytes(Path.Combine(root, path), bytes);

    [Fact]
    public void TextIsFoundWithOrWithoutItsExtensionAndReadAsUtf8WithoutAByteOrderMark()
    {
        Write("data/card_list.json", [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("[{\"name\":\"鱼\"}]")]);

        Assert.Equal("[{\"name\":\"鱼\"}]", Resources.LoadText("data/card_list"));
        Assert.Equal("[{\"name\":\"鱼\"}]", Resources.LoadText("data/card_list.json"));
        // A missing file gives null, not an exception.
        Assert.Null(Resources.LoadText("data/chef_list"));
    }

    [Fact]
    public void TheExactNameWinsOverANameWithAnExtension()
    {
        Write("data/notes", "exact"u8.ToArray());
        Write("data/notes.txt", "with extension"u8.ToArray());

        Assert.Equal("exact"u8.ToArray(), Resources.LoadBytes("data/notes"));
    }

    [Fact]
    public void TextThatIsNotUtf8IsAClearError()
    {
        // 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue it, so strict decoding has
        // to fail.
        Write("data/broken.txt", [0xC3, 0x28]);

        var error = Assert.Throws<InvalidDataException>(() => Resources.LoadText("data/broken"));
        // The message names the file that was found, extension included, although the request left
        // it out.
        Assert.Contains("data/broken.txt", error.Message);
    }

    /// <summary>
    /// Malformed paths throw, unlike well-formed paths to missing files, which give null.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("data/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("data\\card_list")]
    [InlineData("C:/data")]
    [InlineData("data//card_list")]
    [InlineData("")]
    public void PathsThatCouldLeaveTheContentAreRefused(string path)
    {
        Assert.Throws<ArgumentException>(() => Resources.LoadBytes(path));
    }

    [Fact]
    public void RegisteredKindsAreLoadedOnceFromTheirOwnExtensions()
    {
        int loads = 0;
        // The loader is chosen by the requested type and looks for its own extensions, so logo.txt
        // is passed over.
        Resources.RegisterLoader([".picture"], file =>
        {
            loads++;
            return new LoadedPicture(file.Path, file.Bytes.Length);
        });
        Write("data/logo.picture", [1, 2, 3]);
        Write("data/logo.txt", [9]);

        LoadedPicture? first = Resources.Load<LoadedPicture>("data/logo");
        LoadedPicture? second = Resources.Load<LoadedPicture>("data/logo");

        Assert.Equal(new LoadedPicture("data/logo.picture", 3), first);
        // Records compare by value, so equality alone would accept a second load. Identity and the
        // counter prove the cache.
        Assert.Same(first, second);
        Assert.Equal(1, loads);
        Assert.Null(Resources.Load<LoadedPicture>("data/missing"));
        // A type without a registered loader throws, even though files of that name exist.
        Assert.Throws<InvalidOperationException>(() => Resources.Load<StringBuilder>("data/logo"));
    }

    [Fact]
    public void PicturesAreDecodedIntoTexturesAndDamagedOnesAreAClearError()
    {
        var drawn = new Texture2D(2, 1);
        drawn.SetPixel(0, 0, Color.Red);
        drawn.SetPixel(1, 0, Color.Blue);
        Write("data/dots.png", drawn.EncodeToPNG());
        Write("data/broken.png", [1, 2, 3]);

        Texture2D picture = Resources.Load<Texture2D>("data/dots")!;

        // The texture is named after the file, without folder or extension.
        Assert.Equal(("dots", 2, 1), (picture.Name, picture.Width, picture.Height));
        Assert.Equal(Color.Red, picture.GetPixel(0, 0));
        Assert.Equal(Color.Blue, picture.GetPixel(1, 0));
        var error = Assert.Throws<InvalidDataException>(() => Resources.Load<Texture2D>("data/broken"));
        Assert.Contains("data/broken.png", error.Message);
    }

    private sealed record LoadedPicture(string Path, int Size);
}
