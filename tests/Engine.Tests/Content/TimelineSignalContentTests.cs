/*
 * Builds small scene descriptions in memory, reads them into the active scene, and steps the host
 * to see which keys a TimelinePlayer delivers to a SignalLog. Signal and Timeline produce the
 * JSON, and Read turns it into game objects. Valid timelines are played and their logs compared,
 * while invalid signals must already fail during Read, before anything plays.
 */
using System.Text.Json.Nodes;
using Engine.Content;
using Engine.Fixtures;
using Engine.Host;
using Engine.Rendering;

namespace Engine.Tests.Content;

/// <summary>Keyed signals that a description places on a timeline reach their receivers as the play head passes them.</summary>
public sealed class TimelineSignalContentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public TimelineSignalContentTests() => ContentTestTypes.Register();

    public void Dispose() => Resources.Reset();

    private static JsonObject Signal(double time, string? key, JsonNode? receiver) =>
        new() { ["Time"] = time, ["Key"] = key, ["Receiver"] = receiver };

    /// <summary>
    /// Every timeline shares one layout that the tests rely on: the player is component 0, id 2 is
    /// a SignalLog that can receive signals, and id 3 is a Marker that cannot.
    /// </summary>
    private static byte[] Timeline(params JsonObject[] signals) => DescriptionBuilder.Scene()
        .Object("Director", director => director
            .Component("Engine.Rendering.TimelinePlayer", new JsonObject { ["Duration"] = 1, ["KeySignals"] = new JsonArray(signals) })
            .Component("SignalLog", id: 2)
            .Component("Marker", id: 3))
        .ToBytes();

    private static IReadOnlyList<GameObject> Read(byte[] json) =>
        ContentDescriptions.ReadSceneInto("director.scene.json", json, SceneManager.GetActiveScene());

    [Fact]
    public void SignalsDeliverTheirKeysInTimeOrderOnceEachAndCopiesDeliverToTheirOwnReceivers()
    {
        // Listed out of time order on purpose, with two signals at 0.1 that must keep their listed
        // order. An empty key is valid and is delivered, whereas a null key is refused.
        var director = Read(Timeline(Signal(0.5, "close", DescriptionBuilder.Ref(2)), Signal(0.1, "open", DescriptionBuilder.Ref(2)), Signal(0.1, "", DescriptionBuilder.Ref(2))))[0];
        var timeline = director.GetComponent<TimelinePlayer>()!;
        var copy = EngineObject.Instantiate(director);

        timeline.Play();
        host.Step(12);
        // ToList takes a snapshot, as Heard goes on growing. The 12 steps must end between 0.1 and
        // 0.5 for this to hold just the first two keys.
        var halfway = director.GetComponent<SignalLog>()!.Heard.ToList();
        host.Step(60);
        copy.GetComponent<TimelinePlayer>()!.Play();
        host.Step(60);

        Assert.Equal(["open", ""], halfway);
        // Read after the copy has played too, so a copy that still signalled the original's log
        // would add entries here.
        Assert.Equal(["open", "", "close"], director.GetComponent<SignalLog>()!.Heard);
        Assert.Equal(["open", "", "close"], copy.GetComponent<SignalLog>()!.Heard);
        Assert.Equal(3, timeline.KeySignals.Length);
    }

    [Fact]
    public void AReceiverThatIsGoneHearsNothing()
    {
        var director = Read(Timeline(Signal(0.5, "late", DescriptionBuilder.Ref(2))))[0];
        var log = director.GetComponent<SignalLog>()!;
        var timeline = director.GetComponent<TimelinePlayer>()!;

        timeline.Play();
        // Destroyed after Play but before 0.5, so the receiver disappears while its signal is
        // pending. The timeline must still run to its end.
        EngineObject.DestroyImmediate(log);
        host.Step(70);

        Assert.Empty(log.Heard);
        Assert.False(timeline.IsPlaying);
    }

    [Theory]
    [InlineData(0.5, "k", null, "Key signal 0 has no receiver.")]
    [InlineData(0.5, "k", 3, "Key signal 0: Marker does not receive timeline signals.")]
    [InlineData(-1, "k", 2, "Key signal 0 has the time -1; a signal's time is at least 0.")]
    [InlineData(0.5, null, 2, "Key signal 0 has no key.")]
    public void AMisplacedSignalFailsReadingNamingTheTimeline(double time, string? key, int? receiver, string expected)
    {
        var json = Timeline(Signal(time, key, receiver is { } id ? DescriptionBuilder.Ref(id) : null));

        var error = Assert.Throws<ContentFormatException>(() => Read(json));

        Assert.Contains("director.scene.json: $.objects[0].components[0]", error.Message);
        Assert.Contains(expected, error.Message);
    }
}
