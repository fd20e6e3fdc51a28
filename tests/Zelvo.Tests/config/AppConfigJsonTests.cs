/*
 * Checks how AppConfigJson.Read turns UTF-8 JSON into a config object of a type chosen at run
 * time. Most cases read AppConfig through a small helper that encodes the text; two private
 * classes add field types and a settable property that call for the general serializer. Accepted
 * text is compared member by member, and text that does not fit must end in a JsonException.
 */
using System.Text;
using System.Text.Json;

namespace Zelvo.Tests.core;

public sealed class AppConfigJsonTests
{
    private sealed class MixedConfig : IAppConfig
    {
        /// <summary>
        /// The initial value differs from the 9 in the test's JSON, so an overwritten read-only
        /// field would be noticed.
        /// </summary>
        public readonly int fixedValue = 3;
        public double ratio = 1.5;
#pragma warning disable CA1805 // only JSON reads set these; the initialiser keeps the compiler from calling them never assigned
        public List<int>? counts = null;
        public Dictionary<string, string>? names = null;
#pragma warning restore CA1805

        public void Save() { }
    }

    private sealed class PropertyConfig : IAppConfig
    {
        public int count = 1;

        public string? Label { get; set; }

        public void Save() { }
    }

    private static AppConfig ReadAppConfig(string json) => (AppConfig)AppConfigJson.Read(typeof(AppConfig), Encoding.UTF8.GetBytes(json));

    [Fact]
    public void Members_are_matched_exactly_and_everything_else_is_skipped()
    {
        var config = ReadAppConfig("""
            {
              "extra": {"deep": [1, {"res_version": "no"}], "x": null},
              "res_\u0076ersion": "v2",
              "RES_VERSION": "no",
              "channel": null,
              "pt_id": 4,
              "pt_id": 5,
              "login_group": [0, 5, 9],
              "func_symbols": ["A", null],
              "show_fps": true
            }
            """);

        Assert.Equal(("v2", (string?)null, 5, true), (config.res_version, config.channel, config.pt_id, config.show_fps));
        // Numbers are converted to the enum without a check that a member is defined, so 9 is kept
        // as it is.
        Assert.Equal([LoginType.PASS, LoginType.PELSAN, (LoginType)9], config.login_group!);
        Assert.Collection(config.func_symbols!, symbol => Assert.Equal("A", symbol), Assert.Null);
        // The JSON does not mention this member, so it keeps the value the class gives it.
        Assert.Equal("", config.account_server);
    }

    /// <summary>
    /// The rows cover missing or non-object roots, content after the object, trailing commas and
    /// comments, and values of the wrong kind. 3000000000 is above the int maximum of 2147483647.
    /// Null is refused for numbers and enum items, although strings accept it. ThrowsAny is needed
    /// because the JSON reader throws a type derived from JsonException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("[1]")]
    [InlineData("\"text\"")]
    [InlineData("""{"pt_id":1}{"pt_id":2}""")]
    [InlineData("""{"pt_id":1} x""")]
    [InlineData("""{"pt_id":1,}""")]
    [InlineData("""{"pt_id":1 /* note */}""")]
    [InlineData("""{"pt_id":1.5}""")]
    [InlineData("""{"pt_id":3000000000}""")]
    [InlineData("""{"pt_id":"2"}""")]
    [InlineData("""{"pt_id":null}""")]
    [InlineData("""{"show_fps":1}""")]
    [InlineData("""{"show_fps":"true"}""")]
    [InlineData("""{"res_version":5}""")]
    [InlineData("""{"res_version":{}}""")]
    [InlineData("""{"login_group":["GUEST"]}""")]
    [InlineData("""{"login_group":[null]}""")]
    [InlineData("""{"login_group":2}""")]
    [InlineData("""{"func_symbols":"A"}""")]
    [InlineData("""{"func_symbols":[1]}""")]
    public void Text_that_does_not_fit_the_class_is_a_json_error(string json) =>
        Assert.ThrowsAny<JsonException>(() => ReadAppConfig(json));

    /// <summary>
    /// 0xC3 opens a two-byte sequence, but 0x28 is no continuation byte. The input is built from
    /// bytes because encoding a string would not produce such a sequence.
    /// </summary>
    [Fact]
    public void Invalid_utf8_in_a_value_is_a_json_error() =>
        Assert.ThrowsAny<JsonException>(() => AppConfigJson.Read(typeof(AppConfig), [.. "{\"channel\":\""u8, 0xC3, 0x28, .. "\"}"u8]));

    [Fact]
    public void Fields_of_other_types_are_read_by_the_serializer_and_read_only_members_are_left_alone()
    {
        var config = (MixedConfig)AppConfigJson.Read(typeof(MixedConfig), """
            {"fixedValue": 9, "ratio": 2.25, "counts": [1, 2], "names": {"a": "b"}}
            """u8);

        Assert.Equal((3, 2.25, "b"), (config.fixedValue, config.ratio, config.names!["a"]));
        Assert.Equal([1, 2], config.counts!);
        // A value the serializer cannot convert must surface as the same kind of exception as in
        // the AppConfig cases.
        Assert.ThrowsAny<JsonException>(() => AppConfigJson.Read(typeof(MixedConfig), """{"ratio": "wide"}"""u8));
    }

    [Fact]
    public void A_class_with_settable_properties_is_read_by_the_serializer()
    {
        var config = (PropertyConfig)AppConfigJson.Read(typeof(PropertyConfig), """{"count": 2, "Label": "x"}"""u8);

        // Both the public field and the property must be filled, so one settable property must not
        // cause fields to be ignored.
        Assert.Equal((2, "x"), (config.count, config.Label));
    }
}
