namespace Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zelvo-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingConsoleSink _console = new();

    public PreferencesTests()
    {
        Directory.CreateDirectory(_folder);
        EngineConsole.SetSinks(_console);
        Application.UsePaths(new ApplicationPaths(_folder, _folder + "/cache", _folder + "/base.apk", _folder + "/base.apk"));
    }

    private string FilePath => Path.Combine(_folder, PreferenceStore.FileName);

    public void Dispose()
    {
        Preferences.Reset();
        Application.Reset();
        EngineConsole.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void ValuesSurviveANewStartAndEachKeyHoldsOneKind()
    {
        Preferences.SetInt("GameProtocol", 1);
        Preferences.SetFloat("volume", float.NaN);
        Preferences.SetString("name", "厨师");
        Preferences.SetString("kind", "text");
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

        Assert.Equal([FilePath], Directory.GetFiles(_folder));
    }

    [Fact]
    public void AnInterruptedWriteKeepsTheOldFileAndLeavesNoTemporaryFile()
    {
        File.WriteAllText(FilePath, "old");

        Assert.Throws<IOException>(() => AtomicFile.Write(FilePath, stream =>
        {
            stream.Write("partial new content"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("old", File.ReadAllText(FilePath));
        Assert.Equal([FilePath], Directory.GetFiles(_folder));
    }

    [Fact]
    public void ADamagedFileIsReportedAndTheStoreStartsEmpty()
    {
        File.WriteAllText(FilePath, "{\"ints\": {\"a\": ");

        Assert.False(Preferences.HasKey("a"));
        Assert.Contains(PreferenceStore.FileName, Assert.Single(_console.Texts(ConsoleSeverity.Error)));

        Preferences.SetInt("a", 2);
        Preferences.Reset();
        Assert.Equal(2, Preferences.GetInt("a"));
    }
}
