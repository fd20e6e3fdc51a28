using Engine.Scripting;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Google.Protobuf.WellKnownTypes;
using Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;

namespace Engine.Tests.Scripting;

public class ProtobufTests : ScriptingTest
{
    public ProtobufTests()
    {
        Env.AddBuiltin("pb", LuaLibraries.Protobuf);
        Env.Global.Set("descriptors", CardDescriptors());
        Env.Global.Set("timestamp", DescriptorSet(Timestamp.Descriptor.File));
        Env.DoString("pb = require 'pb' assert(pb.load(descriptors)) assert(pb.load(timestamp))");
    }

    [Fact]
    public void EncodesTheSameBytesAsTheReferenceImplementation()
    {
        Env.Global.Set("expected", new Timestamp { Seconds = 1700000000, Nanos = 7 }.ToByteArray());
        Assert.Equal(true, Eval("return pb.encode('.google.protobuf.Timestamp', { seconds = 1700000000, nanos = 7 }) == expected"));
    }

    [Fact]
    public void DecodesBytesOfTheReferenceImplementation()
    {
        Env.Global.Set("wire", new Timestamp { Seconds = -5, Nanos = 9 }.ToByteArray());
        Assert.Equal(new object?[] { -5L, 9L }, Env.DoString("local t = pb.decode('google.protobuf.Timestamp', wire) return t.seconds, t.nanos"));
    }

    [Fact]
    public void RoundTripsEveryFieldKind()
    {
        Assert.Equal(true, Eval("""
            local card = {
              id = 42, name = "厨师", suit = "SPADES", costs = { 1, 2, 300 }, tags = { hot = 5, cold = -1 },
              child = { id = 7, suit = 1 }, blob = "\0\1\2", weight = 1.5, rare = true, delta = -9000000000,
              notes = { "a", "b" },
            }
            local back = pb.decode("game.Card", pb.encode("game.Card", card))
            return back.id == 42 and back.name == "厨师" and back.suit == "SPADES"
              and #back.costs == 3 and back.costs[3] == 300 and back.tags.hot == 5 and back.tags.cold == -1
              and back.child.id == 7 and back.child.suit == "HEARTS" and back.child.name == ""
              and back.blob == "\0\1\2" and back.weight == 1.5 and back.rare == true
              and back.delta == -9000000000 and back.notes[2] == "b"
            """));
    }

    [Fact]
    public void AbsentScalarsDecodeToTheirDefaults() => Assert.Equal(new object?[] { 0L, "", "SUIT_NONE", false, 0.0, null, null },
        Env.DoString("local c = pb.decode('game.Card', '') return c.id, c.name, c.suit, c.rare, c.weight, c.child, c.costs"));

    [Fact]
    public void EnumsLookUpBothWays() => Assert.Equal(new object?[] { 2L, "HEARTS", null },
        Env.DoString("return pb.enum('game.Suit', 'SPADES'), pb.enum('game.Suit', 1), pb.enum('game.Suit', 'CLUBS')"));

    [Theory]
    [InlineData("pb.encode('game.Nope', {})", "unknown message type")]
    [InlineData("pb.encode('game.Card', { id = 'x' })", "game.Card.id expects an integer")]
    [InlineData("pb.encode('game.Card', { suit = 'CLUBS' })", "not a value of game.Suit")]
    [InlineData("pb.encode('game.Card', { costs = 5 })", "expects a table")]
    [InlineData("pb.decode('game.Card', '\\255\\255\\255')", "")]
    [InlineData("pb.decode('game.Card', '\\10\\5')", "game.Card.id arrived with wire type")]
    public void BadInputRaises(string script, string expected) =>
        Assert.Contains(expected, Assert.Throws<LuaScriptException>(() => Env.DoString(script)).Message);

    [Fact]
    public void ADamagedDescriptorSetIsRefused() =>
        Assert.Equal(new object?[] { false, true }, Env.DoString("local ok, e = pb.load('\\255\\1') return ok, e:find('pb.load') ~= nil"));

    static byte[] DescriptorSet(params FileDescriptor[] files)
    {
        var set = new FileDescriptorSet();
        set.File.AddRange(files.Select(f => FileDescriptorProto.Parser.ParseFrom(f.SerializedData)));
        return set.ToByteArray();
    }

    static byte[] CardDescriptors()
    {
        static FieldDescriptorProto Field(string name, int number, Type type, Label label = Label.Optional, string? typeName = null)
        {
            var field = new FieldDescriptorProto { Name = name, Number = number, Type = type, Label = label };
            if (typeName is not null) field.TypeName = typeName;
            return field;
        }
        var tagsEntry = new DescriptorProto { Name = "TagsEntry", Options = new MessageOptions { MapEntry = true } };
        tagsEntry.Field.Add(Field("key", 1, Type.String));
        tagsEntry.Field.Add(Field("value", 2, Type.Int64));
        var card = new DescriptorProto { Name = "Card" };
        card.NestedType.Add(tagsEntry);
        card.Field.Add(Field("id", 1, Type.Int32));
        card.Field.Add(Field("name", 2, Type.String));
        card.Field.Add(Field("suit", 3, Type.Enum, typeName: ".game.Suit"));
        card.Field.Add(Field("costs", 4, Type.Int32, Label.Repeated));
        card.Field.Add(Field("tags", 5, Type.Message, Label.Repeated, ".game.Card.TagsEntry"));
        card.Field.Add(Field("child", 6, Type.Message, typeName: ".game.Card"));
        card.Field.Add(Field("blob", 7, Type.Bytes));
        card.Field.Add(Field("weight", 8, Type.Double));
        card.Field.Add(Field("rare", 9, Type.Bool));
        card.Field.Add(Field("delta", 10, Type.Sint64));
        card.Field.Add(Field("notes", 11, Type.String, Label.Repeated));
        var suit = new EnumDescriptorProto { Name = "Suit" };
        suit.Value.Add(new EnumValueDescriptorProto { Name = "SUIT_NONE", Number = 0 });
        suit.Value.Add(new EnumValueDescriptorProto { Name = "HEARTS", Number = 1 });
        suit.Value.Add(new EnumValueDescriptorProto { Name = "SPADES", Number = 2 });
        var file = new FileDescriptorProto { Name = "game/card.proto", Package = "game", Syntax = "proto3" };
        file.MessageType.Add(card);
        file.EnumType.Add(suit);
        var set = new FileDescriptorSet();
        set.File.Add(file);
        return set.ToByteArray();
    }
}
