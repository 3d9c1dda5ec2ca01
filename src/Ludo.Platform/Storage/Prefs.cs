/*
 * Forwards static preference calls from game code to the store of whichever engine is current.
 */
namespace Platform.Storage;

/// <summary>The current engine's preference store, for game code (keys such as "pref::is::music::on").</summary>
public static class Prefs
{
    /// <summary>
    /// A key that holds a string gives the default here, since only the int values are searched.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>
    /// Replaces a string held under the same key.
    /// </summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>
    /// Looked up on each call, so no store outlives its engine here.
    /// </summary>
    private static PreferenceStore Store => Engine.RequireCurrent().Preferences;
}
