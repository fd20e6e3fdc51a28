/*
 * Checks that Application opens only http and https addresses and raises its quitting event once
 * per world. The quit request, the handlers, the opener and the console sinks are static, so the
 * constructor resets Application and installs recorders, and Dispose resets again for the next
 * test class. The tests call Application and then read what the recorders or a local counter
 * caught.
 */
using Engine.Host;

namespace Engine.Tests;

public sealed class ApplicationServicesTests : IDisposable
{
    private readonly CapturingConsoleSink console = new();
    private readonly RecordingOpener opener = new();

    public ApplicationServicesTests()
    {
        Application.Reset();
        EngineConsole.SetSinks(console);
        Application.UseUrlOpener(opener);
    }

    public void Dispose()
    {
        Application.Reset();
        EngineConsole.Reset();
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/x")]
    [InlineData("--help")]
    [InlineData("example.org")]
    [InlineData("")]
    public void AnythingButHttpAndHttpsIsRefusedWithAnErrorLine(string url)
    {
        Assert.False(Application.OpenUrl(url));

        Assert.Empty(opener.Opened);
        string error = Assert.Single(console.Texts(ConsoleSeverity.Error));
        Assert.Contains($"\"{url}\"", error);
    }

    /// <summary>
    /// The second row shows the address handed on in normal form: scheme and host in lower case,
    /// the space as %20.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/terms?a=1&b=2", "https://example.org/terms?a=1&b=2")]
    [InlineData("HTTP://Example.org/a b", "http://example.org/a%20b")]
    public void HttpAndHttpsAddressesAreHandedOnAsOneArgument(string url, string handed)
    {
        Assert.True(Application.OpenUrl(url));

        Assert.Equal([handed], opener.Opened);
        Assert.Empty(console.Entries);
    }

    [Fact]
    public void QuittingIsRaisedOnceAndAFailingHandlerDoesNotStopTheOthers()
    {
        int calls = 0;
        Application.Quitting += () => throw new InvalidOperationException("handler failed");
        Application.Quitting += () => calls++;

        Application.Quit();
        Assert.True(Application.IsQuitRequested);
        // The throwing handler is subscribed first, so a count of 1 shows both that its exception
        // was caught and that the second notification raised nothing.
        Application.NotifyQuitting();
        Application.NotifyQuitting();

        Assert.Equal(1, calls);
        Assert.Contains("handler failed", Assert.Single(console.Texts(ConsoleSeverity.Exception)));
    }

    [Fact]
    public void A_new_world_starts_without_a_quit_and_raises_quitting_again()
    {
        Application.Quit();
        new HeadlessHost().Quit();
        int calls = 0;
        Application.Quitting += () => calls++;

        // Creating a host clears the earlier quit request but keeps the handler subscribed just
        // before it.
        var next = new HeadlessHost();
        Assert.False(Application.IsQuitRequested);
        next.Quit();

        Assert.Equal(1, calls);
    }

    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = [];

        public void Open(string url) => Opened.Add(url);
    }
}
