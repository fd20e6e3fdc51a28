/// <summary>One chef of the chef list, with the ids of the cards it brings (the first three are shown on its entry).</summary>
public sealed class Chef
{
    public int id;
    public string name = "";
    public int[] cards = [];
}
