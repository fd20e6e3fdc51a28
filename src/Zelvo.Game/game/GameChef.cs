using Engine;

/// <summary>A chef taking part in a match, with the number of rounds it is kept from work.</summary>
public sealed class GameChef(Chef chef)
{
    public Chef chef = chef;
    public GameObject? gameobjet;
    public int JIYUN;
}
