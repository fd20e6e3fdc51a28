/*
 * Measures the duel screen in a headless scene and compares each window size with a 1280×720 run.
 * ChefChoice and Match each build a DuelTable of the given size, bring the screen into the wanted
 * state and return screen rectangles by name. AssertLaidOut then checks those names, positions,
 * sizes and overlaps against the reference. The names carry meaning: a slash marks a part of the
 * element named before it, and such a pair may overlap.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Zelvo.Game.Tests.game;

/// <summary>
/// The shipped duel screen at window sizes from 640×360 to 3840×2160 and in portrait: every element stays on the
/// screen, clear of its neighbours, at the size the 1280×720 layout gives it scaled with the window.
/// </summary>
public sealed class DuelLayoutTests
{
    /// <summary>
    /// A share of the expected size, not pixels: an element 200 wide in the reference may be off by
    /// 3 at scale 1.5, where 300 is expected.
    /// </summary>
    private const float Tolerance = 0.01f;

    public static TheoryData<int, int> Windows => new()
    {
        { 640, 360 }, { 960, 540 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1440 }, { 3840, 2160 }, { 720, 1280 },
    };

    /// <summary>How much the window is larger than the 1280×720 reference that fits in it.</summary>
    private static float WindowScale(int width, int height) => MathF.Min(width / 1280f, height / 720f);

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_chef_choice_fits_the_window_and_covers_the_score_panels(int width, int height)
    {
        Dictionary<string, Rect> reference = ChefChoice(1280, 720, out _);
        Dictionary<string, Rect> placed = ChefChoice(width, height, out (float Alpha, Rect Rect, bool Last) overlay);

        // Opaque, exactly as large as the window and last among the active siblings: together
        // these make the overlay hide the score panels, which is why they are not measured here.
        Assert.Equal((1f, new Rect(0, 0, width, height), true), overlay);
        AssertLaidOut(placed, reference, width, height);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_match_fits_the_window_with_hands_badges_banner_presented_card_and_end_panel(int width, int height)
    {
        (Dictionary<string, Rect> referenceMatch, Dictionary<string, Rect> referenceEnd) = Match(1280, 720);
        (Dictionary<string, Rect> match, Dictionary<string, Rect> end) = Match(width, height);

        // The end panel is checked apart from the match because it lies over it and would fail the
        // overlap test.
        AssertLaidOut(match, referenceMatch, width, height);
        AssertLaidOut(end, referenceEnd, width, height);
    }

    private static void AssertLaidOut(Dictionary<string, Rect> placed, Dictionary<string, Rect> reference, int width, int height)
    {
        // The tighter side decides: 1920×1080 gives 1.5, while 720×1280 gives min(0.5625, 1.78) =
        // 0.5625.
        float scale = WindowScale(width, height);
        var window = new Rect(0, 0, width, height);
        // Equal name sets catch an element that is missing or extra at one size, and make the
        // lookups by name below succeed.
        Assert.Equal(reference.Keys.Order(), placed.Keys.Order());
        foreach ((string name, Rect rect) in placed)
        {
            Assert.True(Inside(rect, window), $"{name} {rect} leaves the {width}×{height} window");
            Assert.True(MathF.Abs(rect.Width - reference[name].Width * scale) <= reference[name].Width * scale * Tolerance
                && MathF.Abs(rect.Height - reference[name].Height * scale) <= reference[name].Height * scale * Tolerance,
                $"{name} is {rect.Size} in the {width}×{height} window, not {reference[name].Size * scale}");
        }
        foreach ((string name, Rect rect) in placed)
        {
            foreach ((string other, Rect otherRect) in placed)
            {
                // The ordinal comparison takes each pair once and leaves out an element paired
                // with itself. Siblings such as "hand/self/0" and "hand/self/1" are still
                // compared, since neither name is a prefix of the other up to a slash.
                if (string.CompareOrdinal(name, other) < 0 && !Contains(name, other) && !Contains(other, name))
                    Assert.False(rect.Overlaps(otherRect), $"{name} {rect} overlaps {other} {otherRect} in the {width}×{height} window");
            }
        }
    }

    /// <summary>An element's parts ("hand/self/card 2" in "hand/self") lie inside it by design.</summary>
    private static bool Contains(string outer, string inner) => inner.StartsWith(outer + "/", StringComparison.Ordinal);

    /// <summary>
    /// Half a pixel of slack on each edge absorbs rounding.
    /// </summary>
    private static bool Inside(Rect rect, Rect window) =>
        rect.X >= window.X - 0.5f && rect.Y >= window.Y - 0.5f && rect.XMax <= window.XMax + 0.5f && rect.YMax <= window.YMax + 0.5f;

    private static Rect OnScreen(Component component)
    {
        // Layouts are brought up to date first, so that the rectangle reflects changes made since
        // the last frame.
        Canvas.UpdateAllLayouts();
        return RectTransformUtility.ScreenRect(component.GetComponent<RectTransform>()!);
    }

    /// <summary>The chef entries and the start button; the overlay's opacity, place and whether it is drawn above its siblings.</summary>
    private static Dictionary<string, Rect> ChefChoice(int width, int height, out (float Alpha, Rect Rect, bool Last) overlay)
    {
        using var table = new DuelTable(screenWidth: width, screenHeight: height);
        table.Step();
        GameUI ui = table.UI;
        Transform list = ui.cheflist!.Transform;
        overlay = (list.GetComponent<Image>()!.Color.A, OnScreen(list), LastActiveChild(list.Parent!) == list);
        var rects = new Dictionary<string, Rect>();
        ChefItem[] entries = table.ChefEntries;
        for (int i = 0; i < entries.Length; i++)
        {
            rects[$"chef {i}"] = OnScreen(entries[i]);
            rects[$"chef {i}/name"] = OnScreen(entries[i].chefName!);
            // The first and third card span the row, so their union stands for the whole of it.
            rects[$"chef {i}/cards"] = Union(OnScreen(entries[i].card_1!), OnScreen(entries[i].card_3!));
        }
        rects["start button"] = OnScreen(ui.startButton!);
        return rects;
    }

    /// <summary>The elements of a match in the player's turn while a card is presented, and those of the end panel shown over it.</summary>
    private static (Dictionary<string, Rect> Match, Dictionary<string, Rect> End) Match(int width, int height)
    {
        using var table = new DuelTable(screenWidth: width, screenHeight: height);
        table.Start([0, 1, 2]);
        // The buffs go straight into the state without a card being played, so UpdateBuff has to
        // be called afterwards to bring the badges in line. Two against one gives the sides rows
        // of different length.
        table.State.selfBuff.AddRange([table.Card(1005), table.Card(1006)]);
        table.State.enemyBuff.Add(table.Card(3));
        GameUI ui = table.UI;
        ui.UpdateBuff();
        ui.ShowRound();
        ui.ShowCardAnimation(table.Card(1003), true);
        // Forty frames of 1/60 s, about 0.67 s, let the presented card grow; the check after it
        // ensures that the card is measured at full scale and not midway.
        table.Step(40);
        Assert.Equal(1f, ui.animateCard!.Transform.LocalScale.X, 3);

        var rects = new Dictionary<string, Rect>
        {
            ["panel/self"] = OnScreen(ui.leftText!.Transform.Parent!),
            ["panel/enemy"] = OnScreen(ui.rightText!.Transform.Parent!),
            ["banner"] = OnScreen(ui.roundText!),
            ["finish button"] = OnScreen(ui.finishRound!.Transform),
            ["presented card"] = OnScreen(ui.animateCard),
        };
        AddRow(rects, "hand/self", ui.selkHandCard);
        AddRow(rects, "hand/enemy", ui.enemyHandCard);
        AddRow(rects, "badges/self", ui.selfBuff.Values);
        AddRow(rects, "badges/enemy", ui.enemyBuff.Values);

        // Shown only after the match rectangles have been read, so that the panel cannot affect
        // them.
        ui.ShowGameOver(true);
        var end = new Dictionary<string, Rect>
        {
            ["end panel"] = OnScreen(ui.gameOverText!.Transform.Parent!),
            ["end panel/text"] = OnScreen(ui.gameOverText),
        };
        return (rects, end);
    }

    /// <summary>
    /// Later siblings are drawn over earlier ones, so the last active child is the topmost.
    /// Inactive children are passed over; null means that none is active.
    /// </summary>
    private static Transform? LastActiveChild(Transform parent)
    {
        Transform? last = null;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).GameObject.ActiveSelf)
                last = parent.GetChild(i);
        }
        return last;
    }

    /// <summary>
    /// Numbers the views from 0 in the order given, so a row with a different count at another
    /// window size fails the comparison of names.
    /// </summary>
    private static void AddRow(Dictionary<string, Rect> rects, string name, IEnumerable<Component> views)
    {
        int i = 0;
        foreach (Component view in views)
            rects[$"{name}/{i++}"] = OnScreen(view);
    }

    /// <summary>
    /// The smallest rectangle around both, including any gap: spans 0 to 10 and 30 to 40 give 0 to
    /// 40.
    /// </summary>
    private static Rect Union(Rect a, Rect b) =>
        Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax));
}
