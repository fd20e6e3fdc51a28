/*
 * Times two script libraries, "rapidjson" encoding and "pb" decoding and encoding, against other
 * implementations working on the same data. Each class does its costly preparation once in global
 * setup: it makes about 1 MB of input, hands it to Lua as globals, and runs a chunk that returns
 * two closures. The benchmarks call those closures and then tick the environment. The closures
 * return a length or a count, so the encoded string or decoded table itself is not passed back to
 * C#.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Engine.Scripting;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Zelvo.Bench;

/// <summary>
/// "rapidjson" encoding the Lua tables of 1 MB of JSON (plain tables, as scripts build them), against lua-cjson
/// encoding the same tables in the same Lua state (the baseline) and writing the same data from a JsonDocument.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class RapidJsonEncodeBench
{
    private LuaEnvironment env = null!;
    private LuaFunction encode = null!;
    private LuaFunction peerEncode = null!;
    private JsonDocument document = null!;
    /// <summary>
    /// Reused between calls: SetLength(0) empties it but keeps its capacity, so later writes need
    /// not grow it again.
    /// </summary>
    private readonly MemoryStream output = new();

    [GlobalSetup]
    public void CreateEnvironment()
    {
        var text = RapidJsonDecodeBench.MegabyteOfJson();
        document = JsonDocument.Parse(text);
        env = new LuaEnvironment();
        env.AddBuiltin("rapidjson", LuaLibraries.RapidJson);
        env.AddBuiltin("cjson", RapidJsonDecodeBench.CJson);
        env.Global.Set("text", text);
        // plain copies each decoded table into a fresh one made by a Lua constructor, so anything
        // the decoder attached to its tables, such as a metatable, is left behind. Both closures
        // share the one t, built here outside the timed calls.
        var functions = env.DoString("""
            local json, cjson = require "rapidjson", require "cjson"
            local function plain(v)
              if type(v) ~= "table" then return v end
              local t = {}
              for k, value in pairs(v) do t[k] = plain(value) end
              return t
            end
            local t = plain(json.decode(text))
            return function() return #json.encode(t) end, function() return #cjson.encode(t) end
            """);
        // The indices follow the order of the chunk's return values, so the two must change
        // together.
        encode = (LuaFunction)functions[0]!;
        peerEncode = (LuaFunction)functions[1]!;
    }

    [GlobalCleanup]
    public void Close() => document.Dispose();

    [Benchmark(Baseline = true)]
    public object? CJsonEncode()
    {
        var length = peerEncode.Call()[0];
        env.Tick();
        return length;
    }

    [Benchmark]
    public long JsonDocumentWrite()
    {
        output.SetLength(0);
        // Disposing the writer flushes its buffered bytes, so this must end before Length is read.
        using (var writer = new Utf8JsonWriter(output)) document.WriteTo(writer);
        return output.Length;
    }

    [Benchmark]
    public object? RapidJsonEncode()
    {
        var length = encode.Call()[0];
        env.Tick();
        return length;
    }
}

/// <summary>
/// "pb" decoding a 1 MB message into Lua tables and encoding those tables again, against Google.Protobuf's
/// generated parser and writer over the same bytes.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class ProtobufBench
{
    private LuaEnvironment env = null!;
    private LuaFunction decode = null!;
    private LuaFunction encode = null!;
    private byte[] bytes = null!;
    private Messages.Deck deck = null!;

    [GlobalSetup]
    public void CreateEnvironment()
    {
        deck = MegabyteDeck();
        bytes = deck.ToByteArray();
        // Wraps the generated code's own descriptor in a set for pb.load, so both sides use the
        // same schema. The set holds this one file and nothing it might import.
        var set = new FileDescriptorSet { File = { FileDescriptorProto.Parser.ParseFrom(Messages.DeckReflection.Descriptor.SerializedData) } };
        env = new LuaEnvironment();
        env.AddBuiltin("pb", LuaLibraries.Protobuf);
        env.Global.Set("schema", set.ToByteArray());
        env.Global.Set("wire", bytes);
        // The deck for encoding is decoded once here, while the first closure decodes wire anew on
        // each call.
        var functions = env.DoString("""
            local pb = require "pb"
            assert(pb.load(schema))
            local deck = pb.decode("bench.Deck", wire)
            return function() return #pb.decode("bench.Deck", wire).cards end,
              function() return #pb.encode("bench.Deck", deck) end
            """);
        decode = (LuaFunction)functions[0]!;
        encode = (LuaFunction)functions[1]!;
    }

    /// <summary>
    /// Baseline for all the methods here, so the encoding ratios are also relative to parsing.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int GeneratedParse() => Messages.Deck.Parser.ParseFrom(bytes).Cards.Count;

    [Benchmark]
    public int GeneratedWrite() => deck.ToByteArray().Length;

    [Benchmark]
    public object? PbDecode()
    {
        var count = decode.Call()[0];
        env.Tick();
        return count;
    }

    [Benchmark]
    public object? PbEncode()
    {
        var length = encode.Call()[0];
        env.Tick();
        return length;
    }

    private static Messages.Deck MegabyteDeck()
    {
        var deck = new Messages.Deck();
        // Stops at the first card that brings the size to 1,048,576 bytes or more. CalculateSize
        // goes over the whole deck each time, a cost that stays in setup.
        for (var i = 0; deck.CalculateSize() < 1 << 20; i++)
        {
            var card = new Messages.Card { Id = i, Name = $"card {i} 厨师", Weight = i * 0.25, Rare = i % 3 == 0, Child = new Messages.Card { Id = -i } };
            // Card 8 gets 1, 3 and 300; the constant 300 needs two bytes as a varint, the others
            // one.
            card.Costs.Add([i % 7, i % 5, 300]);
            card.Tags.Add("hot", i);
            // The long literal makes this 64-bit arithmetic: from card 3 on, the value no longer
            // fits an int.
            card.Tags.Add("cold", -i * 1000000000L);
            deck.Cards.Add(card);
        }
        return deck;
    }
}
