namespace Engine;

/// <summary>The player's folders, absolute and "/"-separated, without a trailing "/".</summary>
internal sealed record ApplicationPaths(string PersistentData, string TemporaryCache, string PackedData, string Data)
{
    /// <summary>
    /// Works the folders out: a command-line option wins over its environment variable, which wins
    /// over the default under the user's home. The packed archive lies beside the player.
    /// </summary>
    public static ApplicationPaths Resolve(
        ApplicationIdentity identity, string? dataOption, string? cacheOption, Func<string, string?> environment, string home, string playerFolder)
    {
        string persistent = Pick(dataOption, environment(identity.DataDirectoryVariable))
            ?? Path.Combine(home, ".local/share", identity.FolderName);
        string cache = Pick(cacheOption, environment(identity.CacheDirectoryVariable)) ?? Path.Combine(home, ".cache", identity.FolderName);
        string packed = Normalise(playerFolder) + "/" + identity.PackedArchiveName;
        return new ApplicationPaths(Normalise(persistent), Normalise(cache), packed, packed);
    }

    /// <summary>The folders of this process: its command line options, environment and home (also a home that does not exist yet).</summary>
    public static ApplicationPaths ForThisProcess(ApplicationIdentity identity, string? dataOption, string? cacheOption) =>
        Resolve(identity, dataOption, cacheOption, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), AppContext.BaseDirectory);

    private static string? Pick(string? option, string? variable) =>
        !string.IsNullOrEmpty(option) ? option : !string.IsNullOrEmpty(variable) ? variable : null;

    private static string Normalise(string path)
    {
        string full = Path.GetFullPath(path.Replace('\\', '/')).Replace('\\', '/');
        return full.Length > 1 ? full.TrimEnd('/') : full;
    }
}
