using System.Collections;
using Engine;
using Engine.Content;
using Engine.Net;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// One GET of a URL, or of a relative path found in the persistent data folder or else in the packed application, with
/// retries. All web loaders share one queue whose worker starts at most one attempt per frame. After success
/// <see cref="AssetLoaderBase.Result"/> is the request itself.
/// </summary>
[ScriptFacing]
[WorldState]
public class WebRequestLoader : AssetLoaderBase
{
    private static readonly Queue<WebRequestLoader> mPendingLoaders = new();
    private static Routine? mWorkerCoroutine;
    private static IWebTransport? transport;

    private Routine? mLoaderCoroutine;
    private int mRetryCount;

    /// <summary>Retries after the first attempt.</summary>
    public int MaxRetry { get; set; } = 3;

    /// <summary>The request of the current attempt; after success the same object is the result.</summary>
    public WebRequest? WebRequest { get; private set; }

    public byte[]? Bytes => WebRequest?.Bytes;

    /// <summary>What the requests of every web loader go through; tests put a fake here.</summary>
    internal static IWebTransport Transport
    {
        get => transport ??= new LoaderTransport(WebRequest.DefaultTransport);
        set => transport = value;
    }

    /// <summary>The file URL of a local path: "file:///" + path on Windows, "file://" + path elsewhere.</summary>
    internal static string FileUrl(PlatformKind platform, string path) =>
        (platform == PlatformKind.WindowsPlayer ? "file:///" : "file://") + path;

    protected override void OnStart() => Enqueue(this);

    protected override void OnDispose()
    {
        LoaderRoutine.Stop(ref mLoaderCoroutine);
        WebRequest?.Dispose();
        WebRequest = null;
        mRetryCount = 0;
        base.OnDispose();
    }

    /// <summary>The request of one attempt: a GET of <see cref="GetUrl"/> keeping the bytes.</summary>
    protected virtual WebRequest GetRequest() => WebRequest.Get(GetUrl(), Transport);

    /// <summary>One attempt: send, wait for the end, then finish or queue a retry after a wait of as many seconds as retries made.</summary>
    protected virtual IEnumerator Run()
    {
        try
        {
            WebRequest = GetRequest();
        }
        catch (ArgumentException e)
        {
            Finish("[" + GetType().Name + "]refused uri " + Uri + ": " + e.Message, null);
            yield break;
        }
        WebRequest.Send();
        while (!WebRequest.IsDone) yield return null;
        var error = WebRequest.Error;
        if (WebRequest.IsHttpError || WebRequest.IsNetworkError)
        {
            if (mRetryCount < MaxRetry)
            {
                mRetryCount++;
                Log.Warning("[LudraWebRequestTextureLoader]下载错误，{0}秒后重试 uri={1} error={2}", mRetryCount, Uri, error);
                ReleaseRequest();
                yield return YielderFactory.WaitForSecondsRealtime(mRetryCount);
                Enqueue(this);
                yield break;
            }
            Log.Warning("[LudraWebRequestTextureLoader]下载失败 retry={0} uri={1} error={2}", mRetryCount, Uri, error);
        }
        if (error is not null)
        {
            ReleaseRequest();
            Finish(error, null);
            yield break;
        }
        Finish(null, WebRequest);
    }

    /// <summary>
    /// A URI beginning with "http" as it is; otherwise the file of that relative path in the persistent data folder when
    /// there is one, else the packed application's. A relative path must stay under its root.
    /// </summary>
    protected string GetUrl()
    {
        if (Uri.StartsWith("http", StringComparison.Ordinal)) return Uri;
        var persistent = ContentPath.Under(PathHelper.PersistentDataPath, Uri);
        return File.Exists(persistent)
            ? FileUrl(Application.Platform, PathHelper.GetPersistentDataPath(Uri))
            : LoaderTransport.PackedUrl + "/" + Uri;
    }

    internal static void Reset()
    {
        mPendingLoaders.Clear();
        mWorkerCoroutine = null;
        transport = null;
    }

    private static void Enqueue(WebRequestLoader loader)
    {
        mPendingLoaders.Enqueue(loader);
        if (mWorkerCoroutine is not { IsRunning: true }) mWorkerCoroutine = Coroutine.StartNew(Work());
    }

    /// <summary>The queue's worker: from the frame after it started, starts the attempt of the next live loader each frame.</summary>
    private static IEnumerator Work()
    {
        while (true)
        {
            yield return null;
            while (mPendingLoaders.TryDequeue(out var loader))
            {
                if (loader.IsDisposed) continue;
                loader.mLoaderCoroutine = loader.StartRoutine(loader.Run());
                break;
            }
        }
    }

    private void ReleaseRequest()
    {
        WebRequest?.Dispose();
        WebRequest = null;
    }
}
