namespace Engine;

/// <summary>Hands an address that has already been checked to whatever shows it to the user.</summary>
internal interface IUrlOpener
{
    void Open(string url);
}
