/*
 * Runs web requests against a local HTTP server and a temporary folder, and checks what each
 * finished request exposes. Tests register answers on the server first, then pass each request
 * through Finished, which sends it and waits, so the assertions see only completed requests. Both
 * the server and the folder belong to the test instance and are released in Dispose.
 */
using Engine.Fixtures;
using Engine.Fixtures.Net;
using Engine.Net;
using Engine.Rendering;

namespace Engine.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    private readonly HttpTestServer server = new();
    private readonly TempDirectory folder = new();

    /// <summary>
    /// Sends the request and waits for IsDone. The assertion makes a request that is still
    /// unfinished fail here, before a caller reads its results.
    /// </summary>
    private static WebRequest Finished(WebRequest request)
    {
        request.Send();
        Completion.Until(() => request.IsDone);
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public void BytesAndPicturesArriveOverHttpAndFromFileUrls()
    {
        var picture = new Texture2D(3, 2);
        // One blue pixel off the first row of a 3 by 2 picture makes swapped axes or a vertical
        // flip show up in the checks below.
        picture.SetPixel(0, 1, new Color(0, 0, 1, 1));
        byte[] png = picture.EncodeToPNG();
        server.Answer("/text", HttpTestAnswer.Text("hello"));
        server.Answer("/icon.png", HttpTestAnswer.Bytes(png));
        File.WriteAllBytes(folder.Combine("icon.png"), png);

        using WebRequest text = Finished(WebRequest.Get(server.BaseUrl + "/text"));
        using WebRequest overHttp = Finished(WebRequest.GetTexture(server.BaseUrl + "/icon.png", readable: false));
        using WebRequest fromFile = Finished(WebRequest.GetTexture(new Uri(folder.Combine("icon.png")).AbsoluteUri, readable: true));

        Assert.Equal(("hello", null), (text.Text, text.Error));
        Assert.Null(text.Texture);
        foreach (WebRequest request in new[] { overHttp, fromFile })
        {
            Assert.Equal(png, request.Bytes);
            Assert.Equal((3, 2), (request.Texture!.Width, request.Texture.Height));
            Assert.Equal(new Color(0, 0, 1, 1), request.Texture.GetPixel(0, 1));
            // Reading the property twice must give the same instance, so a caller can hold on to
            // the texture.
            Assert.Same(request.Texture, request.Texture);
        }
    }

    [Fact]
    public void FailuresAreSortedIntoHttpErrorsNetworkErrorsAndPicturesThatAreNone()
    {
        server.Answer("/gone", HttpTestAnswer.Status(404));
        server.Answer("/junk.png", HttpTestAnswer.Text("junk"));

        using WebRequest gone = Finished(WebRequest.Get(server.BaseUrl + "/gone"));
        using WebRequest refused = Finished(WebRequest.Get("http://127.0.0.1:1/"));
        using WebRequest scheme = Finished(WebRequest.Get("ftp://127.0.0.1/file"));
        using WebRequest junk = Finished(WebRequest.GetTexture(server.BaseUrl + "/junk.png", readable: false));

        // A 404 is an answer from the server, so it counts as an HTTP error with a code. A refused
        // connection or an unsupported scheme brings no answer and counts as a network error.
        Assert.Equal((true, false, 404), (gone.IsHttpError, gone.IsNetworkError, gone.ResponseCode));
        Assert.StartsWith("ProtocolError: ", gone.Error);
        Assert.Equal((false, true), (refused.IsHttpError, refused.IsNetworkError));
        Assert.StartsWith("ConnectFailure: ", refused.Error);
        Assert.True(scheme.IsNetworkError);
        Assert.Null(gone.Bytes);
        // The junk download itself succeeds, so both flags stay false; only turning its bytes into
        // a picture fails, and Error alone reports that.
        Assert.Equal((false, false, "The download is not a PNG or JPEG picture."), (junk.IsHttpError, junk.IsNetworkError, junk.Error));
        Assert.Null(junk.Texture);
    }

    public void Dispose()
    {
        server.Dispose();
        folder.Dispose();
    }
}
