/*
 * Loads the file once, on construction, then answers reads from memory and rewrites the file after
 * each change. Setters call Forget before storing, which is what keeps a key in a single map. A
 * missing or damaged file gives an empty store.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// Integers, floats and strings by key, kept in a JSON file. Every change is saved at once, each save
/// replacing the file as a whole. A key holds one kind of value; asking for another kind gives the default.
/// </summary>
internal sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly string path;
    private readonly PreferenceFile values;

    public PreferenceStore(string path)
    {
        this.path = path;
        values = Read(path);
    }

    public int GetInt(string key, int defaultValue) => values.Ints.GetValueOrDefault(key, defaultValue);

    public float GetFloat(string key, float defaultValue) => values.Floats.GetValueOrDefault(key, defaultValue);

    public string GetString(string key, string defaultValue) => values.Strings.GetValueOrDefault(key, defaultValue);

    public bool HasKey(string key) =>
        values.Ints.ContainsKey(key) || values.Floats.ContainsKey(key) || values.Strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        // Forget also rejects a null key, before anything has changed.
        Forget(key);
        values.Ints[key] = value;
        Save();
    }

    public void SetFloat(string key, float value)
    {
        Forget(key);
        values.Floats[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        // Checked before Forget, so a rejected null leaves the key's old value in place.
        ArgumentNullException.ThrowIfNull(value);
        Forget(key);
        values.Strings[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        // Deleting an unknown key writes nothing.
        if (Forget(key))
            Save();
    }

    public void Save() => AtomicFile.Write(path, stream => JsonSerializer.Serialize(stream, values, PreferenceJsonContext.Default.PreferenceFile));

    private bool Forget(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The single | matters: || would stop at the first map that held the key. A file edited by
        // hand can list one key under both ints and floats, and this removes both.
        return values.Ints.Remove(key) | values.Floats.Remove(key) | values.Strings.Remove(key);
    }

    private static PreferenceFile Read(string path)
    {
        if (!File.Exists(path))
            return new PreferenceFile();
        try
        {
            PreferenceFile? read = PreferenceFileReader.Read(File.ReadAllBytes(path));
            return read is null ? new PreferenceFile() : WithOrdinalKeys(read);
        }
        catch (JsonException e)
        {
            // Only malformed content is handled here; I/O errors leave the constructor as
            // exceptions. The damaged file stays on disk until the next save replaces it.
            EngineConsole.LogError($"The preferences file {path} is damaged and was ignored: {e.Message}");
            return new PreferenceFile();
        }
    }

    /// <summary>
    /// The reader leaves a map null when the file says so; an empty one takes its place, so the
    /// other methods need no null checks.
    /// </summary>
    private static PreferenceFile WithOrdinalKeys(PreferenceFile read) => new()
    {
        Ints = new Dictionary<string, int>(read.Ints ?? [], StringComparer.Ordinal),
        Floats = new Dictionary<string, float>(read.Floats ?? [], StringComparer.Ordinal),
        Strings = new Dictionary<string, string>(read.Strings ?? [], StringComparer.Ordinal),
    };
}
