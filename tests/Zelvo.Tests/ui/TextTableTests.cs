/*
 * Checks the text table behind UITextLang, which is static and filled from JSON by Load and Add.
 * Tests change the table and then read it through LabelFor, which builds a label with a key and
 * returns what it shows once activated.
 */
using System.Text.Json;
using Engine;
using Engine.Host;
using Engine.UI;

namespace Zelvo.Tests.UI;

public sealed class TextTableTests
{
    /// <summary>
    /// A new host empties the static table, so texts from an earlier test do not leak in.
    /// </summary>
    public TextTableTests() => _ = new HeadlessHost();

    private static string LabelFor(string? key)
    {
        var go = new GameObject("label");
        // Inactive until the key is set, because the text is looked up on activation.
        go.SetActive(false);
        var label = go.AddComponent<Label>();
        label.Text = "editor";
        go.AddComponent<UITextLang>().key = key;
        go.SetActive(true);
        return label.Text;
    }

    [Fact]
    public void LabelsShowTheTextOfTheirKeyOrTheKeyItself()
    {
        UITextLang.Load("""{"title":"标题","start":"Start"}""");

        // An unknown key is shown as itself, whereas an empty or null key leaves the label's own
        // text.
        Assert.Equal(["标题", "missing", "editor", "editor"], new[] { LabelFor("title"), LabelFor("missing"), LabelFor(""), LabelFor(null) });
    }

    [Fact]
    public void LoadReplacesTheTableAndAddOverridesKeysAlreadyThere()
    {
        UITextLang.Load("""{"title":"Old","quit":"Quit"}""");
        UITextLang.Load("""{"title":"Title"}""");
        UITextLang.Add("""{"title":"New","help":"Help"}""");

        // "quit" shows its key because the second Load dropped it.
        Assert.Equal(["New", "Help", "quit"], new[] { LabelFor("title"), LabelFor("help"), LabelFor("quit") });
    }

    [Fact]
    public void LoadingNullLeavesAnEmptyTableThatLabelsAndAddStillUse()
    {
        UITextLang.Load("""{"title":"Title"}""");

        UITextLang.Load("null");
        var afterNull = LabelFor("title");
        UITextLang.Add("""{"help":"Help"}""");

        Assert.Equal(("title", "Help"), (afterNull, LabelFor("help")));
    }

    [Theory]
    [InlineData("""{"title":""")]
    [InlineData("""["title"]""")]
    [InlineData("""{"title":3}""")]
    [InlineData("")]
    public void TextThatIsNotAnObjectOfStringsFailsAndLeavesTheTable(string json)
    {
        UITextLang.Load("""{"title":"Title"}""");

        // ThrowsAny also accepts exceptions derived from JsonException.
        Assert.ThrowsAny<JsonException>(() => UITextLang.Load(json));
        Assert.ThrowsAny<JsonException>(() => UITextLang.Add(json));
        Assert.Equal("Title", LabelFor("title"));
    }

    [Fact]
    public void ANewEngineWorldStartsWithoutTexts()
    {
        UITextLang.Load("""{"title":"Title"}""");

        _ = new HeadlessHost();

        Assert.Equal("title", LabelFor("title"));
    }
}
