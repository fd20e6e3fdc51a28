namespace Engine;

/// <summary>
/// The player's preferences: integers, floats and strings by key, kept in the persistent data folder.
/// Every change is saved at once; <see cref="Save"/> writes the current values again.
/// </summary>
[WorldState(StateLifetime.Process)]
public static class Preferences
{
    /// <summary>The preferences' file in the persistent data folder.</summary>
    public const string FileName = PreferenceStore.FileName;

    private static PreferenceStore? store;

    private static PreferenceStore Store =>
        store ??= new PreferenceStore(Application.PersistentDataPath + "/" + PreferenceStore.FileName);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void Save() => Store.Save();

    /// <summary>Forgets the loaded values; the next use reads the file in the persistent data folder again.</summary>
    internal static void Reset() => store = null;
}
