namespace Zelvo;

/// <summary>What stops the start-up.</summary>
public enum StartupProblem
{
    /// <summary>The packed archive is missing or damaged, or its "app.config" cannot be read.</summary>
    PackedArchive,

    /// <summary>No index could be mounted in the three attempts.</summary>
    Content,

    /// <summary>The Lua module "main" could not be loaded or started.</summary>
    MainModule,

    /// <summary>A scene's content is damaged, missing or unreadable.</summary>
    Scene,
}
