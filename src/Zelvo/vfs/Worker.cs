using System.Net;
using System.Security.Cryptography;
using Engine;
using Engine.Net;

namespace Zelvo;

/// <summary>
/// Downloads one file of the store layout ("indexes/" + an index name, or "objects/" + a hashed path) from the
/// resource server into the persistent store; one per relative path and file system, shared by every updater.
/// The body streams into a staging file of its own, is checked (an object against the SHA-1 its name carries, a
/// pointer for its 20 bytes) and is then moved into place in one step, so a final name only ever holds a whole,
/// checked file. Failures follow the download retry rule; a network failure while the body streams is a web error.
/// </summary>
public sealed class Worker
{
    private const int BufferSize = 81920;
    private const int PointerLength = 20;
    private const string ObjectsFolder = "objects/";

    private readonly FileSystem mFileSystem;
    private readonly string mFullPath;
    private readonly string mRelativePath;
    private readonly Lock gate = new();
    private Task<string>? mTask;
    private long downloadedSize;
    private int speed;
    private int landedChecked;

    internal Worker(FileSystem fs, string relativePath)
    {
        mFileSystem = fs;
        mRelativePath = relativePath;
        mFullPath = fs.Setting.Root + "/" + fs.Setting.Prefix + "/" + relativePath;
    }

    /// <summary>Bytes received in the current attempt; 0 when an attempt starts.</summary>
    public long DownloadedSize => Interlocked.Read(ref downloadedSize);

    /// <summary>Bytes per second of the last chunk read; 0 after a complete body.</summary>
    public int Speed => Volatile.Read(ref speed);

    /// <summary>The staging folder: the temporary path + "/worker".</summary>
    public string TempDir => mFileSystem.Setting.TempPath + "/worker";

    /// <summary>Where the downloads of a file system stage their bodies: the worker folder + "/" + the prefix.</summary>
    internal static string StagingFolder(Setting setting) => setting.TempPath + "/worker/" + setting.Prefix;

    /// <summary>Whether the file at the destination is the one this worker's last download checked and moved there.</summary>
    internal bool LandedChecked => Volatile.Read(ref landedChecked) == 1 && File.Exists(mFullPath);

    internal FileSystem FileSystem => mFileSystem;

    internal string RelativePath => mRelativePath;

    internal string FullPath => mFullPath;

    /// <summary>
    /// The destination path once the file is there: at once when it exists, otherwise after a download. A caller
    /// that comes while a download runs joins it and shares its outcome, failure included; a missing destination
    /// is downloaded again whatever became of the last download.
    /// </summary>
    /// <param name="maxLength">The longest body accepted for an object; a longer one fails the download.</param>
    public Task<string> Run(long? maxLength = null)
    {
        lock (gate)
        {
            if (File.Exists(mFullPath))
                return Task.FromResult(mFullPath);
            if (mTask is null || mTask.IsCompleted)
                mTask = Task.Run(() => Work(maxLength));
            return mTask;
        }
    }

    private async Task<string> Work(long? maxLength)
    {
        var setting = mFileSystem.Setting;
        var services = mFileSystem.Downloads;
        var urlText = setting.ResServer + "/" + setting.Prefix + "/" + mRelativePath;
        var staging = StagingFiles.Claim(StagingFolder(setting), mRelativePath);
        var shown = HttpUrls.ForLog(urlText);
        var retries = 0;
        Volatile.Write(ref landedChecked, 0);
        try
        {
            var url = new Uri(urlText, UriKind.Absolute);
            while (true)
            {
                try
                {
                    return await Attempt(services, url, shown, staging, maxLength).ConfigureAwait(false);
                }
                catch (HttpFailureException e) when (DownloadRetryRule.RetriesWebError(e.Failure, retries))
                {
                    Log.Warning("[Worker]下载异常（重试={0}）：{1} {2}\n{3}", retries, e.StatusName, shown, e.StackTrace);
                }
                catch (HttpFailureException e)
                {
                    var text = string.Format(null, "[Worker]下载失败：{0} {1}", e.StatusName, shown);
                    Log.Error(text);
                    throw new DownloadException(text, e);
                }
                catch (Exception e) when (IsIoError(e) && DownloadRetryRule.RetriesIoError(retries))
                {
                    Log.Warning("[Worker]落地异常（重试={0}）：{1} {2}\n{3}", retries, e.Message, shown, e.StackTrace);
                }
                catch (Exception e) when (IsIoError(e))
                {
                    var text = "[Worker]落地失败：" + e.Message + " " + shown;
                    Log.Error(text);
                    throw new DownloadException(text, e);
                }

                retries++;
                await Task.Delay(DownloadRetryRule.WaitBefore(retries), services.Time).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is not DownloadException)
        {
            Log.Error("[Worker]其他异常：" + e.GetType().FullName + " " + e.Message + " " + shown + "\n" + e.StackTrace);
            throw;
        }
        finally
        {
            if (File.Exists(staging))
                File.Delete(staging);
            StagingFiles.Release(staging);
        }
    }

    private async Task<string> Attempt(DownloadServices services, Uri url, string shown, string staging, long? maxLength)
    {
        Log.Info("[Worker]开始下载：" + shown);
        Interlocked.Exchange(ref downloadedSize, 0);
        using var answer = await services.Client.GetAsync(url).ConfigureAwait(false);
        if (answer.StatusCode != 200)
        {
            var text = string.Format(null, "[Worker]下载失败：{0} {1}", (HttpStatusCode)answer.StatusCode, shown);
            Log.Error(text);
            throw new UnexpectedAnswerException(text);
        }

        var limit = mRelativePath.StartsWith(ObjectsFolder, StringComparison.Ordinal) ? maxLength : PointerLength;
        FileHelper.EnsureParentDirectory(staging);
        using var sha1 = IncrementalHash.CreateHash(HashAlgorithmName.SHA1);
        await using (var file = new FileStream(staging, FileMode.Create, FileAccess.Write, FileShare.None, 1))
        {
            var buffer = new byte[BufferSize];
            var chunkStart = services.Time.GetTimestamp();
            int read;
            while ((read = await answer.Body.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            {
                if (DownloadedSize + read > limit)
                    throw new InvalidDataException($"the body of {shown} is longer than {limit} bytes");
                await file.WriteAsync(buffer.AsMemory(0, read)).ConfigureAwait(false);
                sha1.AppendData(buffer, 0, read);
                Interlocked.Add(ref downloadedSize, read);
                var seconds = services.Time.GetElapsedTime(chunkStart).TotalSeconds;
                if (seconds > 0)
                    Volatile.Write(ref speed, (int)Math.Min(int.MaxValue, read / seconds));
                chunkStart = services.Time.GetTimestamp();
            }

            Volatile.Write(ref speed, 0);
            await file.FlushAsync().ConfigureAwait(false);
            Log.Info("[Worker]下载完成：" + shown);
        }

        Log.Info("[Worker]文件关闭：" + shown);
        answer.Dispose();
        Log.Info("[Worker]写入完成：" + staging);
        RequireContent(sha1.GetHashAndReset(), shown);

        FileHelper.EnsureParentDirectory(mFullPath);
        File.Move(staging, mFullPath, overwrite: true);
        Volatile.Write(ref landedChecked, 1);
        Log.Info("[Worker]落地完成：" + mFullPath);
        return mFullPath;
    }

    /// <summary>An object must hash to the SHA-1 its path names; a pointer must be a SHA-1.</summary>
    private void RequireContent(byte[] sha1, string shown)
    {
        if (mRelativePath.StartsWith(ObjectsFolder, StringComparison.Ordinal))
        {
            var actual = IndexFile.GetHashedPath(sha1);
            if (ObjectsFolder + actual != mRelativePath)
                throw new InvalidDataException($"the content of {shown} hashes to {actual}");
        }
        else if (DownloadedSize != PointerLength)
        {
            throw new InvalidDataException($"the index pointer {shown} is {DownloadedSize} bytes, not {PointerLength}");
        }
    }

    private static bool IsIoError(Exception e) => e is IOException or UnauthorizedAccessException;
}
