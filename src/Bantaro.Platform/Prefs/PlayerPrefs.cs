namespace Bantaro.Platform;

/// <summary>
/// The preference store: integers, floats and strings by key, kept in one file (prefs.json) in the data folder.
/// Values live in memory from the first call; <see cref="Save"/> writes them (temporary file, then rename) and so
/// does the end of the engine run. Reading a key stored as another kind gives the fallback.
/// </summary>
public static class PlayerPrefs
{
    private static PrefsStore Store => Engine.Current.System<PrefsStore>();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes changed values to the file now; false (with an error logged) when that failed.</summary>
    public static bool Save() => Store.Save();
}
