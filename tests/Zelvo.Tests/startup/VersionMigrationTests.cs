namespace Zelvo.Tests.Startup;

public sealed class VersionMigrationTests : StartupScope
{
    private const string ResetWarning = "$[Bootstrap]运行和安装版本不一致 app.config已重置";

    /// <summary>
    /// The values are raw JSON, hence the inner quotes and the bare null. Versions are compared
    /// exactly, so a trailing space already migrates, and null reaches the event as an empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData("\"1.0.0\"", false)]
    [InlineData("\"0.9.0\"", true)]
    [InlineData("\"1.0.0 \"", true)]
    [InlineData("null", true)]
    public void OnlyAnotherVersionPrunesRaisesAndResets(string configured, bool migrates)
    {
        PackedConfig($$"""{"app_version": {{configured}}, "res_version": "1.0.0"}""");
        // The differing res_version tells which file is read at the end: 2.0.0 while the
        // persistent one exists, 1.0.0 from the package after a reset.
        PersistentConfig($$"""{"app_version": {{configured}}, "res_version": "2.0.0"}""");
        ZelvoEvents.OnMigrateVersionEvent += (from, to) => Journal.Add($"event {from}->{to}");

        var prune = new VersionMigration(Files, "1.0.0").Run();

        Assert.Equal(migrates, prune is not null);
        Assert.Equal(migrates ? ["prune 1", $"event {(configured == "null" ? "" : configured.Trim('"'))}->1.0.0"] : [], Journal.Entries);
        Assert.Equal(!migrates, File.Exists(PersistentConfigPath));
        Assert.Equal(migrates ? [ResetWarning] : [], Log.At("Warning"));
        Assert.Equal(migrates ? "1.0.0" : "2.0.0", AppConfigManager.Get<AppConfig>().res_version);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheConfigurationIsResetAnyway()
    {
        PackedConfig("""{"app_version": "0.9.0"}""");
        PersistentConfig("""{"app_version": "0.9.0"}""");
        ZelvoEvents.OnMigrateVersionEvent += (_, _) => throw new InvalidOperationException("handler broke");

        var prune = new VersionMigration(Files, "1.0.0").Run();

        Assert.NotNull(prune);
        var error = Assert.Single(Errors);
        // Only the start is compared because a trace follows.
        Assert.StartsWith("[Bootstrap] 版本迁移0.9.0 -> 1.0.0 失败：handler broke trace:", error);
        Assert.False(File.Exists(PersistentConfigPath));
        Assert.Equal([ResetWarning], Log.At("Warning"));
    }
}
