/*
 * Verifies that LuaInjection fields survive being described in a JSON template and read back as
 * engine objects. Both tests build the template with DescriptionBuilder and load it through
 * ContentDescriptions.ReadTemplate. The first inspects the fields directly; the second also
 * instantiates the template, injects the copy into a Lua table and looks at the result from a
 * script.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Content;
using Engine.Fixtures;
using Engine.Scripting;

namespace Zelvo.Tests.Lua;

public sealed class LuaInjectionContentTests : LuaScope
{
    [Fact]
    public void FieldsComeFromATemplate()
    {
        Booted();
        // T is written as the enum's name, and each pair leaves out the value slots it does not
        // use.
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

    [Fact]
    public void ObjectValuesOfATemplateReachTheScriptTable()
    {
        var env = Booted().Env!;
        Directory.CreateDirectory(Box.Outside);
        File.WriteAllText(Box.Outside + "/menu.txt", "菜单");
        // The asset is referred to as menu, without its extension, and is resolved from menu.txt
        // through this source.
        Resources.UseSource(new FolderContentSource(Box.Outside));
        var pairs = new JsonArray
        {
            new JsonObject { ["K"] = "button", ["V"] = DescriptionBuilder.Ref(2), ["T"] = "GameObject" },
            new JsonObject { ["K"] = "place", ["V"] = DescriptionBuilder.Ref(3), ["T"] = "Component" },
            new JsonObject { ["K"] = "menu", ["V"] = DescriptionBuilder.Asset("menu"), ["T"] = "Asset" },
        };
        // The child object gets id 2 and its Transform id 3, the targets of the two references
        // above.
        var json = DescriptionBuilder.Template().Object("Injector", o => o
            .Component(typeof(LuaInjection).FullName!, new JsonObject { ["Fields"] = pairs })
            .Child("Button", button => button.Id(2).Transform(new JsonObject { ["id"] = 3 }))).ToBytes();

        // Working on a copy shows that references inside the template are redirected: the button's
        // parent must be the copy, not the template it came from.
        var copy = EngineObject.Instantiate(ContentDescriptions.ReadTemplate("injector.template.json", json));
        env.Global.Set("injection", copy.GetComponent<LuaInjection>());
        var results = env.DoString("local t = {} injection:Inject(t) return t.button.Name, t.place.GameObject == t.button, t.button.Transform.Parent.GameObject, t.menu");

        Assert.Equal<object?>(["Button", true, copy, Resources.Load<TextAsset>("menu")], results);
    }

    public override void Dispose()
    {
        // The content source is static, so an empty one replaces the test's folder before the next
        // test runs.
        Resources.UseSource(new EmptyContentSource());
        base.Dispose();
    }
}
