/*
 * Checks that LibrarySymbols finds named functions in the window library's file and copes with
 * files that are cut short or of another kind. The library is read as plain bytes from below the
 * test output folder.
 */
using Engine.Host;

namespace Engine.Tests.Window;

public class LibrarySymbolsTests
{
    private static readonly HashSet<string> Wanted = new(StringComparer.Ordinal) { "glfwGetCurrentContext", "glfwSetMouseButtonCallback" };

    private static byte[] WindowLibrary() =>
        File.ReadAllBytes(Directory.EnumerateFiles(AppContext.BaseDirectory, "libraylib.so", SearchOption.AllDirectories).First());

    [Fact]
    public void TheWindowLibraryNamesItsButtonHandlerFunctions()
    {
        var found = LibrarySymbols.Read(WindowLibrary(), Wanted);

        Assert.NotNull(found);
        Assert.All(found!.Values, value => Assert.NotEqual(0UL, value));
    }

    [Fact]
    public void DamagedOrForeignFilesGiveNothingOrAClearFailure()
    {
        var library = WindowLibrary();
        var cut = library[..(library.Length / 3)];
        var random = new byte[4096];
        // The fixed seed gives the same bytes on each run.
        new Random(7).NextBytes(random);

        Assert.Null(LibrarySymbols.Read(random, Wanted));
        Assert.Null(LibrarySymbols.Read("#!/bin/sh\n"u8.ToArray(), Wanted));
        // A cut library may still be read without error; if it fails, only the two range errors
        // below are accepted.
        var error = Record.Exception(() => LibrarySymbols.Read(cut, Wanted));
        Assert.True(error is null or ArgumentOutOfRangeException or OverflowException, error?.ToString());
    }
}
