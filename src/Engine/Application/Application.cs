namespace Engine;

/// <summary>
/// Facts about the running player and the services it offers: its folders (computed once),
/// version, platform, quitting, frame rate target and opening web addresses.
/// </summary>
[WorldState(StateLifetime.Process)]
public static class Application
{
    private static readonly Lock PathGate = new();
    private static ApplicationPaths? paths;
    private static (string? Data, string? Cache) folderOptions;
    private static ApplicationIdentity identity = ApplicationIdentity.Default;
    private static IUrlOpener urlOpener = new SystemUrlOpener();

    /// <summary>Raised once when the player is about to quit.</summary>
    public static event Action? Quitting;

    /// <summary>Where the player keeps files across runs; created when first asked for.</summary>
    public static string PersistentDataPath => Paths.PersistentData;

    /// <summary>Where the player keeps files it can fetch again; created when first asked for.</summary>
    public static string TemporaryCachePath => Paths.TemporaryCache;

    /// <summary>The packed archive shipped beside the player.</summary>
    public static string PackedDataPath => Paths.PackedData;

    /// <summary>The application's data location: on an installed player, its packed archive.</summary>
    public static string DataPath => Paths.Data;

    /// <summary>The application's version text, as its identity gives it.</summary>
    public static string Version => Identity.Version;

    /// <summary>Who the application is: its folder and variable names, packed archive name and version.</summary>
    public static ApplicationIdentity Identity
    {
        get
        {
            lock (PathGate)
                return identity;
        }
    }

    public static PlatformKind Platform { get; } =
        OperatingSystem.IsWindows() ? PlatformKind.WindowsPlayer
        : OperatingSystem.IsMacOS() ? PlatformKind.MacPlayer
        : PlatformKind.LinuxPlayer;

    public static bool IsEditor => false;

    /// <summary>Frames per second the host aims for; -1 leaves it to the host.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>True once <see cref="Quit"/> was called; the host ends its loop after the current frame.</summary>
    public static bool IsQuitRequested => QuitState.Requested;

    private static ApplicationPaths Paths
    {
        get
        {
            lock (PathGate)
            {
                if (paths is null)
                {
                    var computed = ApplicationPaths.ForThisProcess(identity, folderOptions.Data, folderOptions.Cache);
                    MakeFolder("persistent data", computed.PersistentData);
                    MakeFolder("temporary cache", computed.TemporaryCache);
                    paths = computed;
                }
                return paths;
            }
        }
    }

    /// <summary>
    /// Takes the folders given on the command line (null when not given). Must run before any
    /// folder is first asked for, because the folders are computed only once.
    /// </summary>
    public static void UseFolderOptions(string? dataDirectory, string? cacheDirectory)
    {
        lock (PathGate)
        {
            if (paths is not null)
                throw new InvalidOperationException("The application folders were already computed; pass folder options at start-up.");
            folderOptions = (dataDirectory, cacheDirectory);
        }
    }

    /// <summary>
    /// Takes the application's identity. Must run before any folder is first asked for, because the folders
    /// are computed only once.
    /// </summary>
    public static void UseIdentity(ApplicationIdentity identity)
    {
        lock (PathGate)
        {
            if (paths is not null)
                throw new InvalidOperationException("The application folders were already computed; set the identity at start-up.");
            Application.identity = identity;
        }
    }

    public static void Quit() => QuitState.Requested = true;

    private static void MakeFolder(string role, string path)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The {role} folder {path} cannot be made: {e.Message}", e);
        }
    }

    /// <summary>
    /// Opens an http or https address with the desktop's opener. Anything else is refused with an
    /// error line on the console. Returns whether the address was handed on.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineConsole.LogError($"Refused to open \"{url}\": only http and https addresses are opened.");
            return false;
        }
        urlOpener.Open(uri.AbsoluteUri);
        return true;
    }

    /// <summary>Called by the host as it shuts down; raises <see cref="Quitting"/> once, logging any handler's failure.</summary>
    internal static void NotifyQuitting()
    {
        if (QuitState.Notified)
            return;
        QuitState.Notified = true;
        foreach (Action handler in Quitting?.GetInvocationList().Cast<Action>() ?? [])
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e);
            }
        }
    }

    /// <summary>Uses the given folders instead of computing them.</summary>
    internal static void UsePaths(ApplicationPaths paths)
    {
        lock (PathGate)
            Application.paths = paths;
    }

    internal static void UseUrlOpener(IUrlOpener opener) => urlOpener = opener;

    /// <summary>Back to the start-up state: default identity, folders not yet computed, no quit, no handlers.</summary>
    internal static void Reset()
    {
        lock (PathGate)
        {
            paths = null;
            folderOptions = (null, null);
            identity = ApplicationIdentity.Default;
        }
        urlOpener = new SystemUrlOpener();
        QuitState.Reset();
        TargetFrameRate = -1;
        Quitting = null;
    }
}
