/*
 * Tests the JSON descriptions of templates and scenes: reading them into objects, writing objects
 * back to text, and reporting damage with the file and place. Each test gets its own temporary
 * content folder, which the constructor makes the source of Resources, so files written with
 * WriteContent can be named by resource path in a description. JSON comes from DescriptionBuilder,
 * or from literals where it has to be wrong. Card records its Cost in Awake, which lets tests tell
 * templates, whose AwakeCost stays -1, from objects that have woken.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Content;
using Engine.Fixtures;
using Engine.Host;
using Engine.Rendering;

namespace Engine.Tests.Content;

public sealed class DescriptionTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// The random suffix keeps the folders of separate test instances apart, since each one deletes
    /// its own in Dispose.
    /// </summary>
    private readonly string content = Path.Combine(Path.GetTempPath(), "zelvo-descriptions-" + Guid.NewGuid().ToString("N"));

    public DescriptionTests()
    {
        // Descriptions name component types by their registered names, so registration has to come
        // before any read or write.
        ContentTestTypes.Register();
        Directory.CreateDirectory(content + "/templates");
        Resources.UseSource(new FolderContentSource(content));
    }

    /// <summary>
    /// Resources is reset before the folder goes, so the static source does not keep pointing at a
    /// deleted folder.
    /// </summary>
    public void Dispose()
    {
        Resources.Reset();
        Directory.Delete(content, recursive: true);
    }

    /// <summary>
    /// The subfolder must exist already: the constructor makes only templates, and a test that
    /// needs another creates it first.
    /// </summary>
    private void WriteContent(string path, string text) => File.WriteAllText(Path.Combine(content, path), text);

    /// <summary>
    /// The fixed file name is the one the damage tests expect at the start of each error.
    /// </summary>
    private static GameObject Read(string json) => ContentDescriptions.ReadTemplate("test.template.json", Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Fills a tree with values that are easy to lose in JSON and compares both text and objects
    /// after a round trip. The objects are detached, so Awake does not run on them.
    /// </summary>
    [Fact]
    public void AWrittenTreeReadsBackToTheSameTreeAndTheSameText()
    {
        // The resources must be on disk before they are loaded below, because an asset is written
        // as its resource path and looked up again on reading.
        WriteContent("recipe.txt", "鱼汤");
        WriteContent("templates/Coin.template.json", DescriptionBuilder.Template().Object("Coin").ToJson());
        GameObject deck = GameObject.CreateDetached("Deck");
        deck.Tag = "Finish";
        deck.Layer = 5;
        var child = GameObject.CreateDetached("Child");
        child.Transform.SetParent(deck.Transform, keepWorld: false);
        child.SetActive(false);
        // None of these decimals except -2.5 has an exact binary form, so equality after reading
        // shows that enough digits were written.
        child.Transform.LocalPosition = new Vector3(0.1f, -2.5f, 1e-7f);
        child.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        child.AddComponent<Marker>().Label = "slot";
        Card childCard = child.AddComponent<Card>();
        childCard.Enabled = false;
        // ulong.MaxValue is far beyond the whole numbers a double holds exactly, so a reader that
        // went through double would change it; NaN has no JSON number at all.
        Card card = deck.AddComponent<Card>();
        (card.Face, card.Cost, card.Serial, card.Speed, card.Weight) = (true, -3, ulong.MaxValue, 0.1f, double.NaN);
        (card.Title, card.Suit, card.Traits) = ("汤 \"soup\"", Suit.Spades, Traits.Hot | Traits.Sweet);
        (card.Size, card.Offset, card.Margins) = (new Vector2(1, 2), new Vector3(float.PositiveInfinity, 0, 3), new Vector4(1, 2, 3, 4));
        (card.Tilt, card.Tint) = (new Quaternion(0, 0, 0.6f, 0.8f), new Color(1, 0.5f, 0.25f, 0.125f));
        (card.Values, card.Notes) = ([1, 2, 3], ["a", "b"]);
        // The references to the child sit inside a nested record and an array of structs, so they
        // test that ids are resolved below the top level of fields. The second slot is left at its
        // defaults, with a null label and card.
        card.Stats = new CardStats { Power = 9, Points = [new Vector2(3, 4)], Holder = child };
        card.Slots = [new Slot { Label = "first", Card = childCard }, new Slot()];
        (card.Target, card.Partner, card.Anchor) = (child, childCard, child.Transform);
        card.Recipe = Resources.Load<TextAsset>("recipe");
        card.Template = Resources.LoadTemplate("templates/Coin");
        card.Secret = 11;

        string written = ContentDescriptions.WriteTemplate(deck);
        GameObject read = Read(written);

        // Equal text alone is not proof: a field the writer dropped would be missing from both
        // texts. The checks that follow therefore look at the values and references themselves.
        Assert.Equal(written, ContentDescriptions.WriteTemplate(read));
        Card readCard = read.GetComponent<Card>()!;
        GameObject readChild = read.Transform.GetChild(0).GameObject;
        Assert.Equal(("Finish", 5, false), (read.Tag, read.Layer, readChild.ActiveSelf));
        Assert.Equal(child.Transform.LocalRotation, readChild.Transform.LocalRotation);
        Assert.Equal(0.1f, readChild.Transform.LocalPosition.X);
        Assert.Equal((ulong.MaxValue, 11, Traits.Hot | Traits.Sweet), (readCard.Serial, readCard.Secret, readCard.Traits));
        // The float is written in its shortest form; widened to double first, it would come out as
        // 0.10000000149011612.
        Assert.Contains("\"Speed\": 0.1,", written);
        Assert.Equal(0.1f, readCard.Speed);
        Assert.True(double.IsNaN(readCard.Weight));
        Assert.Equal("汤 \"soup\"", readCard.Title);
        // References must lead to the child of the tree just read, not to the one that was
        // written.
        Assert.Same(readChild, readCard.Target);
        Assert.Same(readChild.GetComponent<Card>(), readCard.Partner);
        Assert.Same(readChild.GetComponent<Card>(), readCard.Slots[0].Card);
        Assert.Same(readChild, readCard.Stats.Holder);
        Assert.False(readChild.GetComponent<Card>()!.Enabled);
        // Assets, unlike objects in the tree, are shared: both trees hold the one loaded resource.
        Assert.Same(card.Recipe, readCard.Recipe);
        Assert.Same(card.Template, readCard.Template);
        // Reading sets Cost to -3 but does not wake the component, so AwakeCost keeps its initial
        // -1.
        Assert.Equal(-1, readCard.AwakeCost);
    }

    /// <summary>
    /// Covers forms a person would type: the number 1 for Spades, flag names joined by a comma, and
    /// infinity as a string, as JSON has no number for it.
    /// </summary>
    [Fact]
    public void HandWrittenDescriptionsMayUseEulerAnglesEnumNumbersAndLeaveFieldsOut()
    {
        string json = DescriptionBuilder.Template()
            .Object("Root", root => root
                .Transform(new JsonObject { ["eulerAngles"] = new JsonArray(0, 90, 0), ["scale"] = new JsonArray(2, 2, 2) })
                .Component("Card", new JsonObject { ["Suit"] = 1, ["Traits"] = "Hot, Sweet", ["Speed"] = "-Infinity" }))
            .ToJson();

        GameObject root = Read(json);

        Card card = root.GetComponent<Card>()!;
        Assert.Equal((Suit.Spades, Traits.Hot | Traits.Sweet, float.NegativeInfinity), (card.Suit, card.Traits, card.Speed));
        // Tilt is not in the JSON and keeps the value of its field initialiser; a zeroed
        // quaternion would fail here.
        Assert.Equal(Quaternion.Identity, card.Tilt);
        // Compared to three decimals, because the angle passes through a quaternion and back.
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
    }

    /// <summary>
    /// Each row gives the JSON, the exact place and a fragment of the problem text. Syntax errors
    /// are placed by line and byte: in the first row the brace after the trailing comma is byte 54,
    /// counted from one. Errors of meaning are placed by a path to the member. The number rows lie
    /// just past a limit or well beyond it: layer 32 of 0 to 31, 3000000000 above the Int32 maximum
    /// of 2147483647, 1e39 above the float range, 1e400 above the double range.
    /// </summary>
    public static TheoryData<string, string, string> Damage => new()
    {
        { """{"format":1,"kind":"template","objects":[{"name":"A",}]}""", "line 1, byte 54", "not valid JSON" },
        { """{"format":2,"kind":"template","objects":[]}""", "$.format", "format version 1" },
        { """{"format":1,"kind":"scene","objects":[]}""", "$.kind", "\"template\"" },
        { """{"format":1,"kind":"template","objects":[]}""", "$.objects", "exactly one root" },
        { """{"format":1,"kind":"template","objects":[{"id":1}]}""", "$.objects[0].name", "needs a name" },
        { """{"format":1,"kind":"template","objects":[{"name":"A","colour":1}]}""", "$.objects[0].colour", "unknown member" },
        { """{"format":1,"kind":"template","objects":[{"name":"A","layer":32}]}""", "$.objects[0].layer", "0 to 31" },
        { """{"format":1,"kind":"template","objects":[{"name":"A","components":[{"type":"Nope"}]}]}""", "$.objects[0].components[0].type", "\"Nope\" is not a registered Component type" },
        { """{"format":1,"kind":"template","objects":[{"name":"A","components":[{"type":"Card","fields":{"Cost":"3"}}]}]}""", "$.objects[0].components[0].fields.Cost", "whole number" },
        { """{"format":1,"kind":"template","objects":[{"name":"A","components":[{"type":"Card","fields":{"Cost":3000000000}}]}]}""", "$.objects[0].components[0].fields.Cost", "fits Int32" },
        { """{"format":1,"kind":"template","objects":[{"name":"A","components":[{"type":"Card","fields":{"Speed":1e39}}]}]}""", "$.objects[0].components[0].fields.Speed", "too large for a float" },
        { """{"format":1,"kind":"template","objects":[{"name":"A","components":[{"type":"Card","fields":{"Weight":1e400}}]}]}""", "$.objects[0].components[0].fields.Weight", "too large for a number" },
        { """{"format":1,"kind":"template","objects":[{"name":"A","components":[{"type":"Card","fields":{"Skipped":1}}]}]}""", "$.objects[0].components[0].fields.Skipped", "no field \"Skipped\"" },
        { """{"format":1,"kind":"template","objects":[{"name":"A","components":[{"type":"Card","fields":{"Suit":"Clubs"}}]}]}""", "$.objects[0].components[0].fields.Suit", "not a name of Suit" },
        { """{"format":1,"kind":"template","objects":[{"name":"A","components":[{"type":"Card","fields":{"Offset":[1,2]}}]}]}""", "$.objects[0].components[0].fields.Offset", "expected 3 numbers" },
        { """{"format":1,"kind":"template","objects":[{"name":"A","components":[{"type":"Card","fields":{"Stats":{"Points":[[1,"x"]]}}}]}]}""", "$.objects[0].components[0].fields.Stats.Points[0][1]", "expected a number" },
        { """{"format":1,"kind":"template","objects":[{"name":"A","components":[{"type":"Card","fields":{"Target":{"$ref":9}}}]}]}""", "$.objects[0].components[0].fields.Target.$ref", "id 9" },
        { """{"format":1,"kind":"template","objects":[{"id":1,"name":"A","components":[{"type":"Card","fields":{"Partner":{"$ref":1}}}]}]}""", "$.objects[0].components[0].fields.Partner.$ref", "not a Card" },
        { """{"format":1,"kind":"template","objects":[{"id":1,"name":"A","children":[{"id":1,"name":"B"}]}]}""", "$.objects[0].children[0].id", "used twice" },
        { """{"format":1,"kind":"template","objects":[{"name":"A","components":[{"type":"Card","fields":{"Recipe":{"$asset":"missing"}}}]}]}""", "$.objects[0].components[0].fields.Recipe.$asset", "no TextAsset resource \"missing\"" },
        { """{"format":1,"kind":"template","objects":[{"name":"A","components":[{"type":"Card","fields":{"Recipe":{"$asset":"../secret"}}}]}]}""", "$.objects[0].components[0].fields.Recipe.$asset", "cannot be loaded" },
        { """{"format":1,"kind":"template","objects":[{"name":"A","components":[{"type":"Marker","enabled":false}]}]}""", "$.objects[0].components[0].enabled", "not a behaviour" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedDescriptionNamesTheFileAndThePlace(string json, string place, string problem)
    {
        var error = Assert.Throws<ContentFormatException>(() => Read(json));

        Assert.Equal("test.template.json", error.File);
        // The place is matched in full and the problem only in part, so its wording may grow as
        // long as the fragment stays.
        Assert.Equal(place, error.Place);
        Assert.Contains(problem, error.Problem);
        Assert.StartsWith($"test.template.json: {place}: ", error.Message);
    }

    /// <summary>
    /// The bytes are joined by hand because a C# string encoded as UTF-8 could not contain them:
    /// 0xFF occurs nowhere in UTF-8, and 0xA4 is a continuation byte with no lead byte before it.
    /// </summary>
    [Fact]
    public void InvalidUtf8InAStringIsADamagedDescriptionOfEitherKind()
    {
        byte[] scene = [.. """{"format":1,"kind":"scene","objects":[{"name":"L"""u8, 0xFF, .. """amp"}]}"""u8];
        byte[] template = [.. """{"format":1,"kind":"template","objects":[{"name":"C"""u8, 0xA4, .. """rd"}]}"""u8];

        var sceneError = Assert.Throws<ContentFormatException>(() => ContentDescriptions.ReadSceneInto("s.scene.json", scene, SceneManager.GetActiveScene()));
        var templateError = Assert.Throws<ContentFormatException>(() => ContentDescriptions.ReadTemplate("t.template.json", template));

        // The position is counted from one: 48 good bytes come before 0xFF in the scene and 51
        // before 0xA4 in the template.
        Assert.Equal("s.scene.json: byte 49: not valid UTF-8 text.", sceneError.Message);
        Assert.Equal("t.template.json: byte 52: not valid UTF-8 text.", templateError.Message);
    }

    /// <summary>
    /// Deck names Coin as a resource, so loading Deck loads Coin too. The order in which the two
    /// files are written does not matter, as both exist before the load.
    /// </summary>
    [Fact]
    public void TemplatesLoadThroughResourcesOnceAndWakeOnlyAsCopies()
    {
        WriteContent("templates/Deck.template.json", DescriptionBuilder.Template()
            .Object("Deck", deck => deck.Component("Card", new JsonObject { ["Cost"] = 2, ["Template"] = DescriptionBuilder.Asset("templates/Coin") }))
            .ToJson());
        WriteContent("templates/Coin.template.json", DescriptionBuilder.Template().Object("Coin").ToJson());

        GameObject template = Resources.LoadTemplate("templates/Deck")!;

        Assert.Same(template, Resources.LoadTemplate("templates/Deck"));
        // The template holds a Cost of 2 but has not woken; instantiating it runs Awake on the
        // copy, whose AwakeCost becomes 2.
        Assert.Equal(-1, template.GetComponent<Card>()!.AwakeCost);
        Assert.Equal("Coin", template.GetComponent<Card>()!.Template!.Name);
        Assert.Equal(2, EngineObject.Instantiate(template).GetComponent<Card>()!.AwakeCost);
        Assert.Null(Resources.LoadTemplate("templates/Missing"));
    }

    /// <summary>
    /// Loading Loop has to resolve the asset Loop while it is still being loaded. Without a check
    /// for that the load would recurse until the stack ran out.
    /// </summary>
    [Fact]
    public void ATemplateThatNeedsItselfIsAnErrorRatherThanAnEndlessLoad()
    {
        WriteContent("templates/Loop.template.json", DescriptionBuilder.Template()
            .Object("Loop", loop => loop.Component("Card", new JsonObject { ["Template"] = DescriptionBuilder.Asset("templates/Loop") }))
            .ToJson());

        var error = Assert.Throws<ContentFormatException>(() => Resources.LoadTemplate("templates/Loop"));
        Assert.Contains("refers back to itself", error.Message);
    }

    /// <summary>
    /// Dealer points by id at Board, which is a different root, so ids are shared by the whole
    /// description and not kept per root.
    /// </summary>
    [Fact]
    public void ASceneDescriptionBuildsItsRootsIntoTheSceneWithReferencesAcrossRoots()
    {
        byte[] json = DescriptionBuilder.Scene()
            .Object("Board", board => board.Id(1))
            .Object("Dealer", dealer => dealer.Component("Card", new JsonObject { ["Cost"] = 5, ["Target"] = DescriptionBuilder.Ref(1) }))
            .ToBytes();
        Scene scene = SceneManager.GetActiveScene();

        IReadOnlyList<GameObject> roots = ContentDescriptions.ReadSceneInto("duel.scene.json", json, scene);

        Assert.Equal(["Board", "Dealer"], roots.Select(root => root.Name));
        // The scene starts empty, so its roots are just those read, in the order of the
        // description.
        Assert.Equal(roots, scene.GetRootGameObjects());
        Card card = roots[1].GetComponent<Card>()!;
        // Awake saw a Cost of 5, so fields are filled before components wake.
        Assert.Equal(5, card.AwakeCost);
        Assert.Same(roots[0], card.Target);
        // Writing an unchanged scene twice must give the same text, which keeps saved descriptions
        // stable.
        Assert.Equal(ContentDescriptions.WriteScene(scene), ContentDescriptions.WriteScene(scene));
    }

    [Fact]
    public void ScenesAreFoundByNameAmongTheDescriptionsAndLoaded()
    {
        Directory.CreateDirectory(content + "/scenes");
        WriteContent("scenes/Duel.scene.json", DescriptionBuilder.Scene()
            .Object("Dealer", dealer => dealer.Component("Card", new JsonObject { ["Cost"] = 8 }))
            .ToJson());
        // The registry finds description files only through a source, so this must come before the
        // load. The name Duel is the file name without its .scene.json ending.
        SceneRegistry.AddSource(new SceneDescriptionSource());

        Scene scene = SceneManager.LoadScene("Duel");

        Assert.False(SceneRegistry.Contains("Missing"));
        Assert.Equal("Duel", scene.Name);
        Assert.Equal(8, Assert.Single(scene.GetRootGameObjects()).GetComponent<Card>()!.AwakeCost);
    }

    [Fact]
    public void AnEngineObjectFieldTakesObjectsComponentsAndResourcesOfEveryKind()
    {
        WriteContent("recipe.txt", "鱼汤");
        WriteContent("templates/Coin.template.json", DescriptionBuilder.Template().Object("Coin").ToJson());
        // The ids belong to the objects built below: 1 is the root, 2 the slot and 3 its marker.
        // Coin is named both with and without its file ending, and the last element checks that
        // null is kept.
        var many = new JsonArray(DescriptionBuilder.Ref(2), DescriptionBuilder.Ref(3), DescriptionBuilder.Asset("recipe"),
            DescriptionBuilder.Asset("templates/Coin"), DescriptionBuilder.Asset("templates/Coin.template.json"), null);
        string json = DescriptionBuilder.Template().Object("Root", root => root.Id(1)
            .Component("Pointer", new JsonObject { ["Any"] = DescriptionBuilder.Ref(1), ["Many"] = many })
            .Child("Slot", slot => slot.Id(2).Component("Marker", id: 3))).ToJson();

        GameObject template = Read(json);

        var pointer = template.GetComponent<Pointer>()!;
        GameObject slot = template.Transform.GetChild(0).GameObject;
        Assert.Same(template, pointer.Any);
        Assert.Equal<EngineObject?>([slot, slot.GetComponent<Marker>(), Resources.Load<TextAsset>("recipe"),
            Resources.LoadTemplate("templates/Coin"), Resources.LoadTemplate("templates/Coin.template.json"), null], pointer.Many);
        string written = ContentDescriptions.WriteTemplate(template);
        // Only texts are compared, since the second read builds new objects.
        Assert.Equal(written, ContentDescriptions.WriteTemplate(Read(written)));
        GameObject copy = EngineObject.Instantiate(template);
        var copied = copy.GetComponent<Pointer>()!;
        // Instantiating turns references within the tree towards the copy, while the text asset,
        // which lies outside it, stays the same object.
        Assert.Same(copy, copied.Any);
        Assert.Same(copy.Transform.GetChild(0).GetComponent<Marker>(), copied.Many[1]);
        Assert.Same(pointer.Many[2], copied.Many[2]);
    }

    /// <summary>
    /// An EngineObject field gives no type to narrow the search, so a path that fits two files is
    /// an error rather than a silent choice. Both dup files are written for the first row as well,
    /// where they play no part.
    /// </summary>
    [Theory]
    [InlineData("missing", "no EngineObject resource \"missing\"")]
    [InlineData("dup", "\"dup\" names several resources (dup.txt, dup.json)")]
    public void AnEngineObjectResourceMustBeOneFile(string path, string problem)
    {
        WriteContent("dup.txt", "a");
        WriteContent("dup.json", "{}");
        string json = DescriptionBuilder.Template().Object("Root", root => root
            .Component("Pointer", new JsonObject { ["Any"] = DescriptionBuilder.Asset(path) })).ToJson();

        var error = Assert.Throws<ContentFormatException>(() => Read(json));

        Assert.Equal("$.objects[0].components[0].fields.Any.$asset", error.Place);
        Assert.Contains(problem, error.Problem);
    }

    [Fact]
    public void AnEngineObjectFieldIsNotWrittenWithAPathThatReadsBackAsAnotherKind()
    {
        WriteContent("recipe.txt", "鱼汤");
        var root = GameObject.CreateDetached("Root");
        // The test loader and the engine's own both take .txt files, so this path gives a Note
        // when asked for by that type. Read back through an EngineObject field it would give a
        // TextAsset, and the writer has to refuse it.
        root.AddComponent<Pointer>().Any = Resources.Load<Note>("recipe");

        var error = Assert.Throws<InvalidOperationException>(() => ContentDescriptions.WriteTemplate(root));

        Assert.Contains("$.objects[0].components[0].fields.Any", error.Message);
        Assert.Contains("does not read back as", error.Message);
    }

    [Fact]
    public void WritingFailsClearlyForUnregisteredTypesAndReferencesOutsideTheTree()
    {
        var root = GameObject.CreateDetached("Root");
        // Elsewhere is not in the tree under Root, so it has no id there that a reference could
        // name.
        root.AddComponent<Card>().Target = new GameObject("Elsewhere");
        var other = GameObject.CreateDetached("Other");
        other.AddComponent<Unlisted>();

        var outside = Assert.Throws<InvalidOperationException>(() => ContentDescriptions.WriteTemplate(root));
        Assert.Contains("$.objects[0].components[0].fields.Target", outside.Message);
        var unregistered = Assert.Throws<InvalidOperationException>(() => ContentDescriptions.WriteTemplate(other));
        Assert.Contains("not a registered type", unregistered.Message);
    }

    /// <summary>
    /// Must stay out of ContentTestTypes.Register: the test above needs a component type without a
    /// registered name.
    /// </summary>
    private sealed class Unlisted : Component;
}
