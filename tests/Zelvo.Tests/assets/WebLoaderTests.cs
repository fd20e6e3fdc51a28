/*
 * Tests how web loaders queue, retry, resolve URLs and cache images, on the headless engine that
 * the base class sets up. The constructor puts a scripted transport into the static
 * WebRequestLoader.Transport; a test then scripts answers, starts loaders from the pool and steps
 * frames by hand, because requests go out while frames run. Results are read from the loader, the
 * list of recorded requests, the Warning log and the sandbox folders. Tests that read real files
 * or a real server set the transport to null and wait with StepUntilReallyDone, which leaves time
 * for work on other threads.
 */
using System.Text;
using Engine;
using Engine.Fixtures;
using Engine.Rendering;

namespace Zelvo.Tests.assets;

public sealed class WebLoaderTests : BundleScope
{
    private const string Url = "https://cdn.example/cards/1.png";

    /// <summary>
    /// xUnit builds a new instance for each test case, so scripted answers and recorded requests do
    /// not carry over between cases.
    /// </summary>
    private readonly FakeTransport network = new();

    /// <summary>
    /// Runs after the base constructor, so the engine and the sandbox already exist when the static
    /// transport is replaced.
    /// </summary>
    public WebLoaderTests() => WebRequestLoader.Transport = network;

    /// <summary>
    /// Tests call this again with the same size to get the expected bytes, so they rely on equal
    /// sizes encoding to equal bytes.
    /// </summary>
    private static byte[] Png(int width = 3, int height = 2) => new Texture2D(width, height).EncodeToPNG();

    [Fact]
    public void Ten_loaders_started_in_one_frame_start_their_attempts_in_ten_successive_frames()
    {
        // Taken before the loaders start; the ten requests are then expected in frames first + 1
        // to first + 10, one per frame and in order of starting.
        var first = Time.FrameCount;
        var loaders = Enumerable.Range(0, 10).Select(i => Started<WebRequestLoader>("https://cdn.example/" + i, LoadMode.Async)).ToList();
        // Scripting the answers after the start is early enough, because the first request is only
        // made in the next frame. Each body is the loader's own index, which is why loader 7 must
        // hold the single byte 7.
        foreach (var i in Enumerable.Range(0, 10)) network.Serve("https://cdn.example/" + i, [(byte)i]);

        Host.Step(10);

        Assert.Equal(Enumerable.Range(first + 1, 10), network.Requests.Select(r => r.Frame));
        Assert.All(loaders, loader => Assert.Same(loader.WebRequest, loader.Result));
        Assert.Equal([7], loaders[7].Bytes);
    }

    [Fact]
    public void A_failing_url_is_retried_three_times_after_one_two_and_three_real_seconds_then_fails()
    {
        // With scaled time stopped, the waits between attempts can only end if they are measured
        // in real time.
        Time.TimeScale = 0f;
        var loader = Started<WebRequestLoader>("https://cdn.example/down", LoadMode.Async);

        // 200 steps of 0.1 seconds allow 20 seconds, well above the 1 + 2 + 3 = 6 seconds of
        // waiting; the limit keeps a loader that hangs from blocking the run.
        for (var i = 0; i < 200 && !loader.IsDone; i++) Host.Step(1, 0.1f);

        Assert.True(loader.IsDone);
        var times = network.Requests.Select(r => r.RealTime).ToList();
        Assert.Equal(4, times.Count);
        // Four requests are one first attempt and three retries. The gap before retry n must be at
        // least n seconds, with 0.35 seconds of slack because a wait can only end on a 0.1 second
        // frame.
        for (var retry = 1; retry <= 3; retry++) Assert.InRange(times[retry] - times[retry - 1], retry, retry + 0.35f);
        Assert.Equal("ConnectFailure: unreachable https://cdn.example/down", loader.Error);
        Assert.Null(loader.WebRequest);
        // The whole Warning list is compared, so a missing, additional or reordered message fails
        // the test as well.
        Assert.Equal(
        [
            "[LudraWebRequestTextureLoader]下载错误，1秒后重试 uri=https://cdn.example/down error=ConnectFailure: unreachable https://cdn.example/down",
            "[LudraWebRequestTextureLoader]下载错误，2秒后重试 uri=https://cdn.example/down error=ConnectFailure: unreachable https://cdn.example/down",
            "[LudraWebRequestTextureLoader]下载错误，3秒后重试 uri=https://cdn.example/down error=ConnectFailure: unreachable https://cdn.example/down",
            "[LudraWebRequestTextureLoader]下载失败 retry=3 uri=https://cdn.example/down error=ConnectFailure: unreachable https://cdn.example/down",
        ], Log.At("Warning"));
    }

    [Theory]
    [InlineData(2, 3, true)]
    [InlineData(1, 0, false)]
    [InlineData(1, 1, true)]
    public void Retries_end_with_the_first_success_or_after_max_retry(int failures, int maxRetry, bool succeeds)
    {
        // The transport lowers its failure count on each request and serves the body once the
        // count reaches zero.
        network.Serve(Url, "body"u8.ToArray(), failures);
        var loader = (WebRequestLoader)AssetLoaderPool.Get<WebRequestLoader>(Url).SetMaxRetry(maxRetry).FluntStart();

        for (var i = 0; i < 200 && !loader.IsDone; i++) Host.Step(1, 0.25f);

        Assert.Equal(succeeds, loader.Error is null);
        // With 2 failures and 3 retries the third request succeeds, so min(2, 3) + 1 = 3. With 1
        // failure and 0 retries the only request fails, so min(1, 0) + 1 = 1.
        Assert.Equal(Math.Min(failures, maxRetry) + 1, network.CountOf(Url));
        Assert.Equal(succeeds ? "body" : null, loader.WebRequest?.Text);
    }

    [Fact]
    public void An_http_error_status_is_an_http_error_and_a_texture_that_is_no_picture_fails_without_retries()
    {
        // The transport stores the status as a negative failure count, so this URL fails on every
        // request instead of recovering.
        network.Fail("https://cdn.example/gone", 404);
        network.Serve(Url, "not a picture"u8.ToArray());
        // Zero retries make the first failure final, so the error is there within the five steps
        // below.
        var gone = (WebRequestLoader)AssetLoaderPool.Get<WebRequestLoader>("https://cdn.example/gone").SetMaxRetry(0).FluntStart();
        var texture = Started<WebTextureLoader>(Url, LoadMode.Async);

        Host.Step(5);

        Assert.Equal("ProtocolError: status 404", gone.Error);
        Assert.Equal("The download is not a PNG or JPEG picture.", texture.Error);
        Assert.Equal(1, network.CountOf(Url));
    }

    [Fact]
    public void A_loader_disposed_while_queued_is_skipped_and_makes_no_request()
    {
        network.Serve("https://cdn.example/kept", [1]);
        var dropped = Started<WebRequestLoader>("https://cdn.example/dropped", LoadMode.Async);
        var kept = Started<WebRequestLoader>("https://cdn.example/kept", LoadMode.Async);
        // Disposed before any frame has run, so its turn in the queue has not come yet.
        AssetLoaderPool.Put(dropped, true);

        // One step is enough for the second loader: the skipped one must not use up the single
        // attempt that a frame starts.
        Host.Step();

        // The transport records a URL before it looks it up, so a request for the dropped one
        // would show here although no answer is scripted for it.
        Assert.Equal(["https://cdn.example/kept"], network.Requests.Select(r => r.Url));
        Assert.True(kept.IsDone);
        Assert.False(dropped.IsDone);
    }

    [Fact]
    public void Disposing_a_loader_during_its_attempt_releases_the_request_and_it_never_finishes()
    {
        // The held URL returns a task that stays pending, which keeps the attempt in flight across
        // the disposal.
        network.Hold(Url);
        var loader = Started<WebTextureLoader>(Url, LoadMode.Async);
        Host.Step();
        // Kept in a local so that the request itself can be inspected after its loader is
        // disposed.
        var request = loader.WebRequest!;

        AssetLoaderPool.Put(loader, true);
        // The answer arrives only after the disposal; the steps that follow give a late completion
        // the chance to reach the loader, which must not happen.
        network.Release(Url, Png());
        Host.Step(3);

        Assert.False(loader.IsDone);
        Assert.Null(request.Bytes);
        Assert.Null(request.Texture);
    }

    [Fact]
    public void After_the_worker_is_stopped_from_outside_the_next_start_runs_it_again()
    {
        network.Serve("https://cdn.example/a", [1]);
        network.Serve("https://cdn.example/b", [2]);
        StepUntilDone(Started<WebRequestLoader>("https://cdn.example/a", LoadMode.Async));

        // Ends the worker routine without going through the loaders, so the next start has to
        // notice that it is gone and run it again.
        Coroutine.StopAll();
        var again = Started<WebRequestLoader>("https://cdn.example/b", LoadMode.Async);
        Host.Step();

        Assert.True(again.IsDone);
        Assert.Equal([2], again.Bytes);
    }

    /// <summary>
    /// A null url means that the address is refused. The third row shows that text beginning with
    /// "http" passes unchanged even without a scheme. The two "ui/x.png" rows differ only in
    /// whether the file exists in the persistent folder, and that decides between the file and the
    /// packed form.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/x.png", null, "https://cdn.example/x.png")]
    [InlineData("http://cdn.example/x.png", null, "http://cdn.example/x.png")]
    [InlineData("httpish/x.png", null, "httpish/x.png")]
    [InlineData("ui/x.png", "ui/x.png", "file://{persistent}/ui/x.png")]
    [InlineData("ui/x.png", null, "packed://assets/ui/x.png")]
    [InlineData("../x.png", null, null)]
    [InlineData("file:///etc/passwd", null, null)]
    [InlineData("ui/../../x.png", null, null)]
    public void Urls_are_taken_as_they_are_or_found_under_the_persistent_folder_or_else_the_packed_application(string uri, string? persistentFile, string? url)
    {
        if (persistentFile is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Box.PersistentFile(persistentFile))!);
            File.WriteAllBytes(Box.PersistentFile(persistentFile), [1]);
        }

        var loader = Started<UrlProbe>(uri, LoadMode.Async);
        Host.Step();

        // The sandbox root is only known at run time, so the rows carry a placeholder that is
        // replaced here.
        Assert.Equal(url?.Replace("{persistent}", Box.PersistentRoot), loader.Url);
        if (url is null) Assert.StartsWith("[UrlProbe]refused uri " + uri + ": ", loader.Error);
    }

    [Theory]
    [InlineData("linked/x.png")]
    [InlineData("linked-file.png")]
    public void A_relative_path_through_a_link_that_leads_outside_the_persistent_folder_is_refused(string uri)
    {
        // Neither path contains "..", so the text alone looks harmless; only following the link
        // shows that it leaves the folder. The target exists, so a refusal cannot come from a
        // missing file. Creating symbolic links on Windows may need extra rights.
        Directory.CreateDirectory(Box.Outside);
        File.WriteAllBytes(Box.Outside + "/x.png", [1]);
        Directory.CreateSymbolicLink(Box.PersistentFile("linked"), Box.Outside);
        File.CreateSymbolicLink(Box.PersistentFile("linked-file.png"), Box.Outside + "/x.png");

        var loader = Started<UrlProbe>(uri, LoadMode.Async);
        Host.Step();

        Assert.Null(loader.Url);
        Assert.StartsWith("[UrlProbe]refused uri " + uri + ": ", loader.Error);
    }

    /// <summary>
    /// A Windows path starts with a drive letter and needs three slashes before it, while the other
    /// paths bring the third slash themselves.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.WindowsPlayer, "C:/data/x.png", "file:///C:/data/x.png")]
    [InlineData(PlatformKind.LinuxPlayer, "/data/x.png", "file:///data/x.png")]
    [InlineData(PlatformKind.MacPlayer, "/data/x.png", "file:///data/x.png")]
    public void File_urls_take_the_platform_form(PlatformKind platform, string path, string url) =>
        Assert.Equal(url, WebRequestLoader.FileUrl(platform, path));

    [Fact]
    public void Relative_paths_load_from_the_persistent_folder_first_and_else_from_the_packed_application()
    {
        // Without the scripted transport the loaders read the sandbox's disk folder and package
        // archive.
        WebRequestLoader.Transport = null!;
        Box.Archive.Put("assets/notes/packed.txt", "from the package"u8.ToArray());
        Directory.CreateDirectory(Box.PersistentRoot + "/notes");
        File.WriteAllText(Box.PersistentFile("notes/local.txt"), "from the disk");

        var packed = Started<WebRequestLoader>("notes/packed.txt", LoadMode.Async);
        var local = Started<WebRequestLoader>("notes/local.txt", LoadMode.Async);
        // No retries, so the missing file is reported at once instead of after the waits.
        var missing = (WebRequestLoader)AssetLoaderPool.Get<WebRequestLoader>("notes/none.txt").SetMaxRetry(0).FluntStart();
        foreach (var loader in new[] { packed, local, missing }) StepUntilReallyDone(loader);

        Assert.Equal("from the package", packed.WebRequest!.Text);
        Assert.Equal("from the disk", local.WebRequest!.Text);
        Assert.Equal("ProtocolError: The packed application has no file notes/none.txt.", missing.Error);
    }

    /// <summary>
    /// Each UTF-16 unit outside ASCII becomes one question mark: "é" gives one, and the emoji, a
    /// surrogate pair, gives two.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/a.png", "https://cdn.example/a.png")]
    [InlineData("https://cdn.example/é.png", "https://cdn.example/?.png")]
    [InlineData("https://cdn.example/卡牌.png", "https://cdn.example/??.png")]
    [InlineData("https://cdn.example/😀.png", "https://cdn.example/??.png")]
    public void Cache_files_are_named_by_the_md5_of_the_urls_ascii_bytes(string url, string asciiForm)
    {
        var name = WebImageCache.NameOf(url);

        Assert.Equal(name, WebImageCache.NameOf(asciiForm));
        // The expected form is pure ASCII, so Latin-1 yields the same bytes. The fixed digest of
        // "abc" below checks the name against a value not computed here.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.Latin1.GetBytes(asciiForm))), name);
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", WebImageCache.NameOf("abc"));
    }

    [Theory]
    [InlineData(LoadMode.Sync)]
    [InlineData(LoadMode.Async)]
    public void An_image_fetched_once_is_served_from_its_cache_file_in_a_later_run_without_the_network(LoadMode mode)
    {
        network.Serve(Url, Png(3, 2));
        var first = Started<WebImageLoader>(Url, mode);
        StepUntilDone(first);
        Assert.Equal((3, 2), (first.Texture2D!.Width, first.Texture2D.Height));
        Assert.Equal(Png(3, 2), File.ReadAllBytes(Box.CacheRoot + "/webimage/" + WebImageCache.NameOf(Url)));

        // Imitates a later run: the pool is emptied so that a new loader is made, and the new
        // transport knows no URL, so any request would end in an error.
        AssetLoaderPool.UnloadAll();
        WebRequestLoader.Reset();
        WebRequestLoader.Transport = new FakeTransport();
        var later = Started<WebImageLoader>(Url, mode);
        // A synchronous load gets no frames here, so it must be finished when the start returns.
        if (mode == LoadMode.Async) StepUntilReallyDone(later);

        Assert.True(later.IsDone);
        Assert.Null(later.Error);
        Assert.Equal((3, 2), (later.Texture2D!.Width, later.Texture2D.Height));
    }

    [Fact]
    public void Without_caching_no_file_is_written_and_the_download_is_not_retried_by_default()
    {
        network.Serve(Url, Png());
        var loader = ((WebImageLoader)AssetLoaderPool.Get<WebImageLoader>(Url)).SetCache(false);
        var failing = Started<WebImageLoader>("https://cdn.example/down.png", LoadMode.Async);
        loader.FluntStart();
        Host.Step(10);

        Assert.NotNull(loader.Texture2D);
        // The folder may exist but must be empty; this also covers the failing loader, which did
        // not turn caching off.
        Assert.False(Directory.Exists(Box.CacheRoot + "/webimage") && Directory.EnumerateFiles(Box.CacheRoot + "/webimage").Any());
        Assert.Equal("ConnectFailure: unreachable https://cdn.example/down.png", failing.Error);
        Assert.Equal(1, network.CountOf("https://cdn.example/down.png"));
        Assert.Contains("[LudraWebRequestTextureLoader]下载失败 retry=0 uri=https://cdn.example/down.png error=ConnectFailure: unreachable https://cdn.example/down.png", Log.At("Warning"));
    }

    [Theory]
    [InlineData(LoadMode.Sync)]
    [InlineData(LoadMode.Async)]
    public void A_damaged_cache_file_is_deleted_and_the_image_fetched_again(LoadMode mode)
    {
        network.Serve(Url, Png(4, 4));
        var cacheFile = Box.CacheRoot + "/webimage/" + WebImageCache.NameOf(Url);
        Directory.CreateDirectory(Path.GetDirectoryName(cacheFile)!);
        // Twenty bytes hold the PNG signature and the beginning of the header chunk, so the file
        // starts like a picture but cannot be decoded.
        File.WriteAllBytes(cacheFile, Png(4, 4)[..20]);

        var loader = Started<WebImageLoader>(Url, mode);
        StepUntilReallyDone(loader);

        Assert.Null(loader.Error);
        Assert.Equal(4, loader.Texture2D!.Width);
        // Exactly one request shows that the damaged file was not accepted and that the image was
        // downloaded once; the file must then hold the complete bytes again.
        Assert.Equal(1, network.CountOf(Url));
        Assert.Equal(Png(4, 4), File.ReadAllBytes(cacheFile));
    }

    [Fact]
    public void The_sprite_covers_the_whole_texture_and_is_made_once()
    {
        network.Serve(Url, Png(8, 4));
        var loader = Started<WebImageLoader>(Url, LoadMode.Async);
        // Set before the sprite is first read, since the same sprite is returned from then on.
        loader.SpriteMeshType = SpriteMeshType.Tight;
        Host.Step(3);

        var sprite = loader.Sprite!;

        Assert.Same(sprite, loader.Sprite);
        Assert.Equal(new Rect(0, 0, 8, 4), sprite.Rect);
        Assert.Equal((0.5f, 0.5f, 100f, SpriteMeshType.Tight), (sprite.Pivot.X, sprite.Pivot.Y, sprite.PixelsPerUnit, sprite.MeshType));
    }

    [Fact]
    public void Only_web_request_loaders_take_a_retry_count()
    {
        var texture = AssetLoaderPool.Get<WebTextureLoader>(Url);

        Assert.Same(texture, texture.SetMaxRetry(7));
        Assert.Equal(7, texture.MaxRetry);
        // SetMaxRetry can be called on any loader type, so a wrong type is only caught at run
        // time.
        Assert.Throws<ArgumentException>(() => AssetLoaderPool.Get<AssetLoader>("A.b:A").SetMaxRetry(1));
    }

    [Fact]
    public void An_image_loads_end_to_end_from_a_real_server_and_is_cached()
    {
        using var server = new Engine.Fixtures.Net.HttpTestServer();
        server.Answer("/cards/7.png", Engine.Fixtures.Net.HttpTestAnswer.Bytes(Png(5, 3)));
        // Null makes the loader send real HTTP requests, here to the test server.
        WebRequestLoader.Transport = null!;
        var url = server.BaseUrl + "/cards/7.png";

        var loader = Started<WebImageLoader>(url, LoadMode.Async);
        StepUntilReallyDone(loader);

        Assert.Null(loader.Error);
        Assert.Equal((5, 3), (loader.Texture2D!.Width, loader.Texture2D.Height));
        Assert.Equal(Png(5, 3), File.ReadAllBytes(WebImageCache.FileOf(url)));
        Assert.Equal(["/cards/7.png"], server.Requests);
    }

    /// <summary>Steps frames, giving the thread pool a moment each frame, until the loader is done.</summary>
    private void StepUntilReallyDone(AssetLoaderBase loader) =>
        Completion.StepUntil(() => loader.IsDone, () => Host.Step(), "The load of " + loader.Uri);
}

/// <summary>A web loader that shows the URL its attempt asked for.</summary>
public sealed class UrlProbe : WebRequestLoader
{
    /// <summary>
    /// Stays null until an attempt asks for its request, and also when GetUrl throws, which is how
    /// tests recognise a refused address.
    /// </summary>
    public string? Url { get; private set; }

    protected override Engine.Net.WebRequest GetRequest()
    {
        Url = GetUrl();
        return base.GetRequest();
    }
}
