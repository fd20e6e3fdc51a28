using System.Security.Cryptography;
using System.Text;
using Engine.Fixtures;
using Engine.Fixtures.Net;
using Engine.Net;

namespace Zelvo.Tests.Lua;

/// <summary>
/// A Lua scope with a command server on 127.0.0.1, a signing key made for the test (its public half configured),
/// retry waits that end at once and a booted main-thread dispatcher.
/// </summary>
public abstract class DevToolsScope : LuaScope
{
    private readonly ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private readonly EngineHttpClient mClient = new();
    private readonly Coroutine mCoroutine = new();
    private readonly MainThreadFiber fiber = new();

    protected DevToolsScope()
    {
        mCoroutine.Boot();
        fiber.Boot();
        Fetcher = new DevToolFetcher(
            new DownloadServices(mClient, Time), ScriptSignature.FromSetting(Convert.ToBase64String(key.ExportSubjectPublicKeyInfo())));
    }

    protected HttpTestServer Server { get; } = new();

    protected InstantTime Time { get; } = new();

    private protected DevToolFetcher Fetcher { get; }

    protected string Base => Server.BaseUrl;

    protected void Json(string path, string json) => Server.Answer(path, HttpTestAnswer.Text(json));

    /// <summary>Serves <paramref name="text"/> at <paramref name="path"/> with its signature at path + ".sig".</summary>
    protected void Signed(string path, string text) => Server.Answer(path + ".sig", HttpTestAnswer.Bytes(Sign(text)));

    protected void SignedScript(string path, string text)
    {
        Server.Answer(path, HttpTestAnswer.Text(text));
        Signed(path, text);
    }

    protected byte[] Sign(string text) =>
        key.SignData(Encoding.UTF8.GetBytes(text), HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);

    /// <summary>Steps frames until <paramref name="condition"/> holds, so posted main-thread work runs.</summary>
    protected void StepUntil(Func<bool> condition) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            Host.Step();
            return condition();
        }, LoopbackServer.WaitBound), "the condition did not come true");

    public override void Dispose()
    {
        Server.Dispose();
        mClient.Dispose();
        key.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
