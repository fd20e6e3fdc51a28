/*
 * Checks that stored preferences survive a restart, that writes replace the file as a whole, and
 * how odd or damaged files are read. The constructor points the static application paths at a new
 * temporary folder and captures console output, and Dispose undoes both. Preferences.Reset plays
 * the part of a new start: the next read has to come from the file. Tests about reading write the
 * file first and then ask for a key, which loads it.
 */
namespace Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// The GUID gives the test instance a folder of its own, so files from another run cannot be
    /// read by mistake.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zelvo-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingConsoleSink console = new();

    public PreferencesTests()
    {
        Directory.CreateDirectory(folder);
        EngineConsole.SetSinks(console);
        Application.UsePaths(new ApplicationPaths(folder, folder + "/cache", folder + "/base.apk", folder + "/base.apk"));
    }

    private string FilePath => Path.Combine(folder, PreferenceStore.FileName);

    public void Dispose()
    {
        // Preferences are reset while their folder and the paths to it still exist; the folder
        // itself goes last.
        Preferences.Reset();
        Application.Reset();
        EngineConsole.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ValuesSurviveANewStartAndEachKeyHoldsOneKind()
    {
        Preferences.SetInt("GameProtocol", 1);
        Preferences.SetFloat("volume", float.NaN);
        Preferences.SetString("name", "厨师");
        Preferences.SetString("kind", "text");
        // Setting an int under a key that held a string replaces the string, so GetString later
        // falls back to its default, "none". There is no Save before the reset, so the setters
        // alone must be enough for values to last.
        Preferences.SetInt("kind", 3);

        Preferences.Reset();

        Assert.Equal(1, Preferences.GetInt("GameProtocol"));
        Assert.True(float.IsNaN(Preferences.GetFloat("volume")));
        Assert.Equal("厨师", Preferences.GetString("name"));
        Assert.Equal(3, Preferences.GetInt("kind"));
        Assert.Equal("none", Preferences.GetString("kind", "none"));
        Assert.Equal(7, Preferences.GetInt("missing", 7));
    }

    [Fact]
    public void ADeletedKeyIsGoneAfterANewStart()
    {
        Preferences.SetInt("a", 1);
        Preferences.DeleteKey("a");
        Preferences.Reset();

        Assert.False(Preferences.HasKey("a"));
    }

    [Fact]
    public void SavesLeaveOnlyTheFinishedFileInTheFolder()
    {
        for (int i = 0; i < 5; i++)
            Preferences.SetInt("count", i);
        Preferences.Save();

        // Five writes of the same key and an explicit save must leave one file, with no temporary
        // file beside it.
        Assert.Equal([FilePath], Directory.GetFiles(folder));
    }

    [Fact]
    public void AnInterruptedWriteKeepsTheOldFileAndLeavesNoTemporaryFile()
    {
        File.WriteAllText(FilePath, "old");

        // The callback fails after some bytes are written. The exception must reach the caller,
        // the old text must stay, and the partial output must be removed.
        Assert.Throws<IOException>(() => AtomicFile.Write(FilePath, stream =>
        {
            stream.Write("partial new content"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("old", File.ReadAllText(FilePath));
        Assert.Equal([FilePath], Directory.GetFiles(folder));
    }

    [Fact]
    public void AStoredFileIsReadWithItsNamedFloatsAndUnknownMembersSkipped()
    {
        // The text starts with a byte order mark, repeats the key "a" and holds unknown members.
        // The last duplicate wins, giving 2. Member names are case-sensitive, so "Ints" is skipped
        // along with "other", and none of this counts as an error.
        File.WriteAllText(FilePath, "\uFEFF" + """
            {"ints": {"a": 1, "a": 2}, "floats": {"n": "NaN", "low": "-Infinity", "f": 0.5},
             "strings": {"s": "x"}, "Ints": {"b": 3}, "other": [{"ints": {}}]}
            """);

        Assert.Equal((2, 0.5f, float.NegativeInfinity, "x"),
            (Preferences.GetInt("a"), Preferences.GetFloat("f"), Preferences.GetFloat("low"), Preferences.GetString("s")));
        Assert.True(float.IsNaN(Preferences.GetFloat("n")));
        Assert.False(Preferences.HasKey("b"));
        Assert.Empty(console.Texts(ConsoleSeverity.Error));
    }

    /// <summary>
    /// A null in place of the whole document or of a map means empty and is not reported, unlike a
    /// null float value, which counts as damage.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("""{"ints": null, "floats": null, "strings": null}""")]
    public void ANullFileOrNullMapsGiveAnEmptyStore(string json)
    {
        File.WriteAllText(FilePath, json);

        Assert.False(Preferences.HasKey("a"));
        Assert.Empty(console.Texts(ConsoleSeverity.Error));
    }

    /// <summary>
    /// One bad value spoils the whole file: with a second document after the first, even the valid
    /// "a" is dropped. Numbers must have the right kind, so "1" and 1.5 are no ints, and only the
    /// exact spelling "NaN" is taken, not "nan".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("""{"ints": {"a": 1}} {}""")]
    [InlineData("""{"ints": []}""")]
    [InlineData("""{"ints": {"a": "1"}}""")]
    [InlineData("""{"ints": {"a": 1.5}}""")]
    [InlineData("""{"floats": {"a": "nan"}}""")]
    [InlineData("""{"floats": {"a": null}}""")]
    [InlineData("""{"strings": {"a": 1}}""")]
    public void AFileOfTheWrongShapeCountsAsDamaged(string json)
    {
        File.WriteAllText(FilePath, json);

        // This read loads the file, so it has to come before the look at the console, which must
        // hold exactly one error naming the file.
        Assert.False(Preferences.HasKey("a"));
        Assert.Contains(PreferenceStore.FileName, Assert.Single(console.Texts(ConsoleSeverity.Error)));
    }

    [Fact]
    public void ADamagedFileIsReportedAndTheStoreStartsEmpty()
    {
        File.WriteAllText(FilePath, "{\"ints\": {\"a\": ");

        Assert.False(Preferences.HasKey("a"));
        Assert.Contains(PreferenceStore.FileName, Assert.Single(console.Texts(ConsoleSeverity.Error)));

        // A damaged file must not block later writes: the new value replaces it and is found after
        // a restart.
        Preferences.SetInt("a", 2);
        Preferences.Reset();
        Assert.Equal(2, Preferences.GetInt("a"));
    }
}
