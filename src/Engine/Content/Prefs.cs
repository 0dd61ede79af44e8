// Prefs: the static door to the current settings store, for game code that has no store at hand.
// Contract: Current is the process-wide store, opened on first use in the configuration folder of the
// product the game started the engine with (its identity's override variable wins); Use(store) puts another store in front of it for the calling
// thread only, so tests running in parallel never share, or write to, the player's real settings.
// Every Set is written to disk at once; Save retries a failed write (call it at shutdown).
namespace Engine.Content;

public static class Prefs
{
    static readonly StoreSlot<SettingsStore> slot = new(SettingsStore.FromEnvironment);

    public static SettingsStore Current
    {
        get => slot.Current;
        set => slot.Current = value;
    }

    /// <summary>Makes <paramref name="store"/> this thread's store until the returned scope is disposed.</summary>
    public static IDisposable Use(SettingsStore store) => slot.Use(store);

    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Current.SetString(key, value);
    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);
    public static bool HasKey(string key) => Current.HasKey(key);
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();
    public static bool Save() => Current.Save();
}
