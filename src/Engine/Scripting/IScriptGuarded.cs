namespace Engine.Scripting;

/// <summary>A script-facing type that limits what scripts do with its objects; the script bridge calls it.</summary>
public interface IScriptGuarded
{
    /// <summary>Called once when a script has created this object, before the script gets it.</summary>
    void CreatedByScript();

    /// <summary>Throws when scripts may not set <paramref name="member"/> on this object.</summary>
    void CheckScriptWrite(string member);
}
