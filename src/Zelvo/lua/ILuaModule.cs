namespace Zelvo;

/// <summary>The script host as the rest of the framework uses it.</summary>
public interface ILuaModule
{
    void Initialize();

    object?[] DoString(string script);

    object? Require(string path);

    bool Exists(string path);
}
