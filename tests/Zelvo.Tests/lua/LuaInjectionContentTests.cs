using System.Text.Json.Nodes;
using Engine.Content;
using Zelvo.Fixtures;

namespace Zelvo.Tests.Lua;

public sealed class LuaInjectionContentTests : LuaScope
{
    [Fact]
    public void FieldsComeFromATemplate()
    {
        Booted();
        var pairs = new JsonArray
        {
            new JsonObject { ["K"] = "title", ["V1"] = "厨师", ["T"] = "String" },
            new JsonObject { ["K"] = "speed", ["V2"] = 2.5, ["T"] = "Number" },
        };
        var json = DescriptionBuilder.Template().Object("Injector", o => o
            .Component(typeof(LuaInjection).FullName!, new JsonObject { ["Fields"] = pairs })).ToBytes();

        var root = ContentDescriptions.ReadTemplate("injector.template.json", json);

        var injection = root.GetComponent<LuaInjection>()!;
        Assert.Equal(["title", "speed"], injection.Fields.Select(f => f.K));
        Assert.Equal(("厨师", LuaFieldType.String), (injection.Fields[0].V1, injection.Fields[0].T));
        Assert.Equal((2.5f, LuaFieldType.Number), (injection.Fields[1].V2, injection.Fields[1].T));
    }
}
