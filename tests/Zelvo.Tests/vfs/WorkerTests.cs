using System.Security.Cryptography;
using System.Text;
using Engine.Fixtures.Net;
using Zelvo.Fixtures;

namespace Zelvo.Tests.Update;

public sealed class WorkerTests : IDisposable
{
    private static readonly byte[] Content = [.. Enumerable.Range(0, 300_000).Select(i => (byte)(i % 251))];
    private static readonly byte[] Sha1 = SHA1.HashData(Content);
    private static readonly string Rel = "objects/" + IndexFile.GetHashedPath(Sha1);
    private static readonly string Target = UpdateSandbox.Target(StoreBuilder.ObjectKey(Sha1));

    private readonly UpdateSandbox box = new();
    private readonly FileSystem fs;

    public WorkerTests() => fs = box.NewFileSystem();

    public void Dispose() => box.Dispose();

    private string Destination => box.Box.PersistentFile(StoreBuilder.ObjectKey(Sha1));

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public async Task An_existing_destination_is_returned_without_a_request(int length)
    {
        box.Box.Persistent.PutObject(Sha1, new byte[length]);

        var path = await fs.GetWorker(Rel).Run();

        Assert.Equal(Destination, path);
        Assert.Empty(box.Http.Requests);
    }

    [Fact]
    public async Task Downloads_into_the_store_through_a_staging_file_and_logs_each_step()
    {
        box.Server.PutObject(Content);
        var worker = fs.GetWorker(Rel);

        var path = await worker.Run();

        Assert.Equal(Content, await File.ReadAllBytesAsync(path));
        Assert.Equal(Content.Length, worker.DownloadedSize);
        Assert.Equal(0, worker.Speed);
        var url = box.Http.BaseUrl + Target;
        var info = box.Log.At("Info").ToList();
        Assert.Equal(["[Worker]开始下载：" + url, "[Worker]下载完成：" + url, "[Worker]文件关闭：" + url], info.Take(3));
        Assert.StartsWith("[Worker]写入完成：" + worker.TempDir + "/vkd/" + Rel + ".", info[3]);
        Assert.Equal("[Worker]落地完成：" + Destination, info[4]);
        Assert.Empty(Directory.EnumerateFiles(worker.TempDir, "*", SearchOption.AllDirectories));
    }

    public static TheoryData<string, bool, int[], string> RetryCases => new()
    {
        { "404,404,404,404", false, [1, 2, 3], "[Worker]下载失败：ProtocolError " },
        { "500,500,ok", true, [1, 2], "" },
        { "reset,reset,reset,reset,reset,ok", true, [1, 2, 3, 4, 5], "" },
        { "truncated,reset,truncated,ok", true, [1, 2, 3], "" },
        { "204", false, [], "[Worker]下载失败：NoContent " },
        { "wrong", false, [], "[Worker]其他异常：System.IO.InvalidDataException " },
    };

    [Theory]
    [MemberData(nameof(RetryCases))]
    public async Task Follows_the_retry_rule(string answers, bool succeeds, int[] waits, string errorStart)
    {
        var script = answers.Split(',');
        var served = 0;
        box.Http.Answer(Target, new HttpTestAnswer(exchange => Answer(script[Math.Min(served++, script.Length - 1)]).Respond(exchange)));
        var run = fs.GetWorker(Rel).Run();

        if (succeeds)
        {
            Assert.Equal(Content, await File.ReadAllBytesAsync(await run));
        }
        else
        {
            await Assert.ThrowsAnyAsync<Exception>(() => run);
            Assert.False(File.Exists(Destination));
            Assert.Contains(box.Log.At("Error"), line => line.StartsWith(errorStart, StringComparison.Ordinal));
        }

        Assert.Equal(waits.Select(s => TimeSpan.FromSeconds(s)), box.Time.Waits);
        Assert.Equal(waits.Length + 1, box.Http.CountRequests(Target));
        Assert.Equal(waits.Length, box.Log.At("Warning").Count(line => line.StartsWith("[Worker]下载异常（重试=", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_204_logs_both_error_lines()
    {
        box.Http.Answer(Target, HttpTestAnswer.Status(204));

        await Assert.ThrowsAsync<UnexpectedAnswerException>(() => fs.GetWorker(Rel).Run());

        var errors = box.Log.At("Error").ToList();
        Assert.Equal(2, errors.Count);
        Assert.Equal("[Worker]下载失败：NoContent " + box.Http.BaseUrl + Target, errors[0]);
        Assert.StartsWith("[Worker]其他异常：Zelvo.UnexpectedAnswerException [Worker]下载失败：NoContent", errors[1]);
    }

    [Fact]
    public async Task Web_and_io_retries_share_one_count()
    {
        box.Http.Answer(Target, HttpTestAnswer.FailFirst(2, HttpTestAnswer.Status(500), HttpTestAnswer.Bytes(Content)));
        // A file where the destination's folder belongs makes every landing fail with an I/O error.
        var folder = Path.GetDirectoryName(Destination)!;
        Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
        await File.WriteAllTextAsync(folder, "in the way");

        await Assert.ThrowsAsync<DownloadException>(() => fs.GetWorker(Rel).Run());

        Assert.Equal([1, 2, 3], box.Time.Waits.Select(w => (int)w.TotalSeconds));
        var warnings = box.Log.At("Warning").ToList();
        Assert.StartsWith("[Worker]下载异常（重试=1）", warnings[1]);
        Assert.StartsWith("[Worker]落地异常（重试=2）", warnings[2]);
        Assert.StartsWith("[Worker]落地失败：", box.Log.At("Error").Single());
    }

    [Fact]
    public async Task Concurrent_runs_share_one_download_and_its_outcome()
    {
        var gate = new TaskCompletionSource();
        box.Http.Answer(Target, HttpTestAnswer.After(gate.Task, HttpTestAnswer.Bytes(Content)));
        var worker = fs.GetWorker(Rel);

        var first = worker.Run();
        var second = fs.GetWorker(Rel).Run();
        box.Http.WaitForRequests(1);
        gate.SetResult();

        Assert.Equal(await first, await second);
        Assert.Equal(1, box.Http.CountRequests(Target));
    }

    [Fact]
    public async Task A_joiner_of_a_failing_download_sees_the_failure()
    {
        var gate = new TaskCompletionSource();
        box.Http.Answer(Target, HttpTestAnswer.After(gate.Task, HttpTestAnswer.Status(204)));
        var worker = fs.GetWorker(Rel);

        var first = worker.Run();
        var joined = worker.Run();
        box.Http.WaitForRequests(1);
        gate.SetResult();

        await Assert.ThrowsAsync<UnexpectedAnswerException>(() => first);
        await Assert.ThrowsAsync<UnexpectedAnswerException>(() => joined);
    }

    [Fact]
    public async Task A_destination_removed_after_a_download_is_downloaded_again()
    {
        box.Server.PutObject(Content);
        var worker = fs.GetWorker(Rel);
        File.Delete(await worker.Run());

        var path = await worker.Run();

        Assert.True(File.Exists(path));
        Assert.Equal(2, box.Http.CountRequests(Target));
    }

    [Fact]
    public async Task The_final_name_stays_empty_until_the_whole_body_is_there()
    {
        var release = new TaskCompletionSource();
        box.Http.Answer(Target, HttpTestAnswer.FailFirst(1, HttpTestAnswer.StallBody(Content, Content.Length / 2, release.Task), HttpTestAnswer.Bytes(Content)));
        var worker = fs.GetWorker(Rel);

        var run = worker.Run();
        Assert.True(SpinWait.SpinUntil(() => worker.DownloadedSize > 0, LoopbackServer.WaitBound));
        Assert.False(File.Exists(Destination));
        release.SetResult();

        Assert.Equal(Content, await File.ReadAllBytesAsync(await run));
    }

    [Theory]
    [InlineData("objects", 300_000, 299_999)]
    [InlineData("indexes", 21, null)]
    [InlineData("indexes", 19, null)]
    public async Task Refuses_bodies_of_the_wrong_length(string kind, int length, int? maxLength)
    {
        var body = new byte[length];
        var rel = kind == "objects" ? Rel : "indexes/main";
        box.Http.Answer("/vkd/" + rel, HttpTestAnswer.Bytes(kind == "objects" ? Content[..length] : body));

        await Assert.ThrowsAsync<InvalidDataException>(() => fs.GetWorker(rel).Run(maxLength));

        Assert.False(File.Exists(box.Box.PersistentRoot + "/vkd/" + rel));
        Assert.Equal(1, box.Http.CountRequests("/vkd/" + rel));
    }

    [Fact]
    public async Task A_server_with_credentials_is_logged_without_them()
    {
        box.Server.PutObject(Content);
        var fs = box.NewFileSystem();
        fs.Setting.ResServer = $"http://user:secret@127.0.0.1:{box.Http.Port}";

        await fs.GetWorker(Rel).Run();

        Assert.DoesNotContain(box.Log.Lines, line => line.Text.Contains("secret", StringComparison.Ordinal));
        Assert.Contains("[Worker]开始下载：" + box.Http.BaseUrl + Target, box.Log.At("Info"));
    }

    [Theory]
    [InlineData("file://")]
    [InlineData("")]
    public async Task A_resource_server_that_is_not_http_is_refused(string server)
    {
        var source = box.Box.Outside + "/vkd/" + Rel;
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        await File.WriteAllBytesAsync(source, Content);
        var files = box.NewFileSystem();
        files.Setting.ResServer = server + box.Box.Outside;

        await Assert.ThrowsAsync<ArgumentException>(() => files.GetWorker(Rel).Run());

        Assert.False(File.Exists(Destination));
        Assert.StartsWith("[Worker]其他异常：System.ArgumentException", box.Log.At("Error").Last());
    }

    private HttpTestAnswer Answer(string name) => name switch
    {
        "ok" => HttpTestAnswer.Bytes(Content),
        "wrong" => HttpTestAnswer.Text("an error page served as 200"),
        "reset" => HttpTestAnswer.ResetMidBody(Content, 1000),
        "truncated" => HttpTestAnswer.Truncated(Content, 1000),
        "close" => HttpTestAnswer.Close(),
        _ => HttpTestAnswer.Status(int.Parse(name, System.Globalization.CultureInfo.InvariantCulture)),
    };
}
