using System.Collections;
using System.Numerics;
using Engine;
using Engine.Net;
using Engine.Rendering;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// A picture by URL with a disk cache in front of the download: a URL fetched once is read from its cache file
/// afterwards, also in later runs. A cache file that cannot be read or decoded is deleted and the picture fetched again.
/// </summary>
[ScriptFacing]
public sealed class WebImageLoader : AssetLoaderBase
{
    private const float PixelsPerUnit = 100f;

    private Routine? mCoroutine;
    private WebRequest? cacheRequest;
    private string? mCachePath;
    private int mMaxRetry;
    private Sprite? mSprite;
    private bool mShouldCache = true;
    private WebTextureLoader? mWebTextureLoader;

    public SpriteMeshType SpriteMeshType { get; set; } = SpriteMeshType.FullRect;

    public Texture2D? Texture2D => Result as Texture2D;

    /// <summary>A sprite of the whole texture, pivot in the centre, made once.</summary>
    public Sprite? Sprite
    {
        get
        {
            if (mSprite is null && Texture2D is { } texture)
                mSprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), PixelsPerUnit, 0, SpriteMeshType);
            return mSprite;
        }
    }

    /// <summary>Whether a downloaded picture is written to the cache; on by default.</summary>
    public WebImageLoader SetCache(bool shouldCache)
    {
        mShouldCache = shouldCache;
        return this;
    }

    /// <summary>The retries of the download; none by default.</summary>
    public WebImageLoader SetMaxRetry(int max)
    {
        mMaxRetry = max;
        return this;
    }

    protected override void OnStart()
    {
        mCachePath = WebImageCache.FileOf(Uri);
        if (!File.Exists(mCachePath)) LoadFromNetwork();
        else if (Mode == LoadMode.Sync) ReadCacheNow();
        else mCoroutine = StartRoutine(ReadCache());
    }

    protected override void OnDispose()
    {
        if (mWebTextureLoader is not null)
        {
            mWebTextureLoader.RemoveFinishCallback<WebTextureLoader>(OnDownloaded);
            AssetLoaderPool.Put(mWebTextureLoader);
            mWebTextureLoader = null;
        }
        LoaderRoutine.Stop(ref mCoroutine);
        cacheRequest?.Dispose();
        cacheRequest = null;
        mSprite = null;
        mCachePath = null;
        base.OnDispose();
    }

    private void ReadCacheNow()
    {
        var texture = new Texture2D(2, 2, TextureFormat.RGB24);
        string? error;
        try
        {
            error = texture.LoadImage(File.ReadAllBytes(mCachePath!)) ? null : "not a PNG or JPEG picture";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        if (error is null) Finish(null, texture);
        else Refetch(error);
    }

    private IEnumerator ReadCache()
    {
        cacheRequest = WebRequest.GetTexture(WebRequestLoader.FileUrl(Application.Platform, mCachePath!), false);
        cacheRequest.Send();
        while (!cacheRequest.IsDone) yield return null;
        var error = cacheRequest.Error;
        var texture = error is null ? cacheRequest.Texture : null;
        cacheRequest.Dispose();
        cacheRequest = null;
        if (error is null) Finish(null, texture);
        else Refetch(error);
    }

    /// <summary>Drops a cache file that failed to load and fetches the picture again.</summary>
    private void Refetch(string error)
    {
        Log.Warning((object)("[WebImageLoader]缓存文件失败 url=" + Uri + " file=" + mCachePath + " error=" + error));
        try
        {
            File.Delete(mCachePath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error((object)("[WebImageLoader]缓存文件失败 url=" + Uri + " file=" + mCachePath + " error=" + e.Message));
        }
        LoadFromNetwork();
    }

    private void LoadFromNetwork()
    {
        mWebTextureLoader = AssetLoaderPool.Get<WebTextureLoader>(Uri);
        mWebTextureLoader.MaxRetry = mMaxRetry;
        mWebTextureLoader.AsAsync();
        mWebTextureLoader.AddFinishCallback<WebTextureLoader>(OnDownloaded);
        mWebTextureLoader.Start();
    }

    private void OnDownloaded(WebTextureLoader loader)
    {
        if (IsDisposed) return;
        if (!string.IsNullOrEmpty(loader.Error))
        {
            Finish(loader.Error, null);
            return;
        }
        WriteCache(loader.Bytes);
        Finish(null, loader.Texture2D);
    }

    /// <summary>Writes the downloaded bytes through a temporary file, so a cache file is never half written.</summary>
    private void WriteCache(byte[]? bytes)
    {
        if (!mShouldCache || bytes is null) return;
        try
        {
            DirectoryHelper.EnsureDirectory(Path.GetDirectoryName(mCachePath)!);
            AtomicFile.Write(mCachePath!, stream => stream.Write(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error((object)("[WebImageLoader]缓存文件失败 url=" + Uri + " file=" + mCachePath + " error=" + e.Message));
        }
    }
}
