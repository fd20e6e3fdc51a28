namespace Zelvo;

/// <summary>A framework module that start-up boots, reloads and unloads in a fixed order.</summary>
public interface IBootModule
{
    string Name { get; }

    void Boot();

    void Reload();

    void UnLoad();
}
