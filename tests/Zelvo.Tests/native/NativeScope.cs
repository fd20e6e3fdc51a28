/*
 * Prepares each native test: engine folders inside a temporary directory and a recording Java host
 * behind JavaBridge. xUnit creates a new instance per test, so recorded calls and files do not
 * carry over.
 */
using Engine;
using Engine.Fixtures;
using Engine.Host;
using Zelvo.Tests.core;

namespace Zelvo.Tests.native;

/// <summary>A headless engine with a recording host application and a temporary persistent data folder.</summary>
public abstract class NativeScope : EngineScope
{
    internal const string LoginClass = "com.nolvi.taptapsdk.Login";
    internal const string OaidClass = "com.nolvi.taptapsdk.OAIDHelper";

    private readonly TempDirectory folder = new();

    protected NativeScope()
    {
        EngineState.UseFolders(folder.Combine("data"), folder.Combine("cache"), "/game/base.apk", "/game/base.apk");
        JavaBridge.Host = JavaHost;
    }

    /// <summary>
    /// Serves just these classes and the activity class; a bridge to another Java class needs its
    /// name added here.
    /// </summary>
    internal RecordingJavaHost JavaHost { get; } = new(
        LoginClass, OaidClass, Share.TAPTAPSHARE_CLASS, Share.REDBOOKSHARE_CLASS, ByteDanceWrap.BYTEDANCE_CLASS, HovraKFWrap.HOVRAKF_CLASS);

    protected string PersistentFolder => folder.Combine("data");

    public override void Dispose()
    {
        // The engine is torn down before the folder it writes to is deleted.
        base.Dispose();
        folder.Dispose();
        GC.SuppressFinalize(this);
    }
}
