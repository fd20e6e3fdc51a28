/*
 * Offers one chef for the player's team: SetData fills and resets the entry, and each accepted
 * press flips it and reports the change to CardGame.SelectChef.
 */
using Engine;
using Engine.Content;
using Engine.UI;

/// <summary>One chef's entry in the chef choice: its name and first three cards; a press selects or deselects it, up to three.</summary>
[ContentType]
public sealed class ChefItem : Behaviour
{
    public const int MaxSelected = 3;

    public Label? chefName;
    public Label? card_1;
    public Label? card_2;
    public Label? card_3;
    public GameObject? selected;
    public Chef? chefData;
    public bool isSelected;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    public void SetData(Chef data)
    {
        chefData = data;
        isSelected = false;
        chefName?.Text = data.name;
        Label?[] cardLabels = [card_1, card_2, card_3];
        // Reads cards 0 to 2, which exist because CardGameData.Problems rejects shorter lists
        // before GameUI.Init runs.
        for (int i = 0; i < cardLabels.Length; i++)
            cardLabels[i]?.Text = CardGame.Instance()?.GetCard(data.cards[i])?.name ?? "";
        selected?.SetActive(false);
    }

    public void OnClick()
    {
        if (chefData is null || CardGame.Instance() is not { } game)
            return;
        // The cap stops only selecting: with three chosen, a selected entry can still be released
        // to make room.
        if (!isSelected && game.SelectedChefCount >= MaxSelected)
            return;
        isSelected = !isSelected;
        selected?.SetActive(isSelected);
        game.SelectChef(chefData, isSelected);
    }
}
