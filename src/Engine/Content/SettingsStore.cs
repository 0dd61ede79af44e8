// SettingsStore: this user's key-value settings (strings, ints, floats), kept in one JSON file.
// Contract: every change (Set, DeleteKey, DeleteAll) is written to disk at once, so a crash loses
// nothing; Save only retries a write that failed. Writes are atomic: a temporary file in the same
// folder is written, flushed to disk and renamed over the old one, so the file is never half written.
// A file that cannot be parsed is renamed aside ("settings.json.corrupt-<time>") with a warning and the
// store starts empty; if it cannot even be set aside, the store does not write this run, so the
// unreadable file is never overwritten. Nothing here throws: bad keys and failed writes are logged.
// Key decision: a key holds one type at a time; setting it with another type replaces it, and reading
// it as another type gives the default.
using System.Globalization;
using System.Text.Json;

namespace Engine.Content;

public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    const string TemporaryMarker = ".tmp-";
    const string CorruptMarker = ".corrupt-";

    readonly object gate = new();
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    bool unsaved;
    bool lastWriteFailed;

    /// <summary>A store over "settings.json" in <paramref name="folder"/> (created on the first write).</summary>
    public SettingsStore(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) folder = UserFolders.Config();
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        lock (gate) LoadFile();
    }

    /// <summary>The store in the user's configuration folder (see <see cref="UserFolders.Config()"/>).</summary>
    public static SettingsStore FromEnvironment() => new(UserFolders.Config());

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>True when the file on disk could neither be read nor set aside: changes stay in memory only.</summary>
    public bool IsReadOnly { get; private set; }

    public string GetString(string key, string defaultValue = "")
    {
        if (!IsValidKey(key)) return defaultValue;
        lock (gate) return strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!IsValidKey(key)) return defaultValue;
        lock (gate) return ints.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!IsValidKey(key)) return defaultValue;
        lock (gate) return floats.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetString(string key, string value)
    {
        if (!IsValidKey(key)) return;
        if (value is null)
        {
            Log.Warning($"Settings: refused to store null under \"{key}\"; the entry is left as it was");
            return;
        }
        lock (gate)
        {
            if (strings.TryGetValue(key, out var old) && old == value) return;
            ints.Remove(key);
            floats.Remove(key);
            strings[key] = value;
            Changed();
        }
    }

    public void SetInt(string key, int value)
    {
        if (!IsValidKey(key)) return;
        lock (gate)
        {
            if (ints.TryGetValue(key, out var old) && old == value) return;
            strings.Remove(key);
            floats.Remove(key);
            ints[key] = value;
            Changed();
        }
    }

    public void SetFloat(string key, float value)
    {
        if (!IsValidKey(key)) return;
        lock (gate)
        {
            if (floats.TryGetValue(key, out var old) && old.Equals(value)) return;
            strings.Remove(key);
            ints.Remove(key);
            floats[key] = value;
            Changed();
        }
    }

    public bool HasKey(string key)
    {
        if (!IsValidKey(key)) return false;
        lock (gate) return strings.ContainsKey(key) || ints.ContainsKey(key) || floats.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        if (!IsValidKey(key)) return;
        lock (gate)
        {
            bool removed = strings.Remove(key) | ints.Remove(key) | floats.Remove(key);
            if (removed) Changed();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (strings.Count + ints.Count + floats.Count == 0) return;
            strings.Clear();
            ints.Clear();
            floats.Clear();
            Changed();
        }
    }

    /// <summary>Writes what a failed write left unsaved. True when the file on disk holds every change.</summary>
    public bool Save()
    {
        lock (gate)
        {
            if (!unsaved) return true;
            return TryWrite();
        }
    }

    void Changed()
    {
        unsaved = true;
        TryWrite();
    }

    static bool IsValidKey(string key)
    {
        if (!string.IsNullOrEmpty(key)) return true;
        Log.Warning("Settings: a key must not be null or empty");
        return false;
    }

    // ---- the file ----

    sealed class FileData
    {
        public Dictionary<string, string?>? strings { get; set; }
        public Dictionary<string, int>? ints { get; set; }
        public Dictionary<string, float>? floats { get; set; }
    }

    void LoadFile()
    {
        string text;
        try
        {
            if (!File.Exists(FilePath)) return;
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"could not be read ({e.Message})");
            return;
        }

        if (!Json.TryFromJson(text, out FileData? data, out var error) || data is null)
        {
            SetAside($"is not a valid settings file ({error ?? "it holds null"})");
            return;
        }
        foreach (var (key, value) in data.strings ?? [])
            if (key.Length > 0 && value is not null) strings[key] = value;
        foreach (var (key, value) in data.ints ?? [])
            if (key.Length > 0) ints[key] = value;
        foreach (var (key, value) in data.floats ?? [])
            if (key.Length > 0) floats[key] = value;
    }

    void SetAside(string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = FilePath + CorruptMarker + stamp;
        for (int i = 1; File.Exists(aside); i++) aside = FilePath + CorruptMarker + stamp + "-" + i;
        try
        {
            File.Move(FilePath, aside, overwrite: false);
            Log.Warning($"Settings: {FilePath} {problem}; it was moved to {Path.GetFileName(aside)} and the defaults are used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsReadOnly = true;
            Log.Warning($"Settings: {FilePath} {problem} and could not be set aside ({e.Message}); " +
                        "the defaults are used and nothing is written this run, so the file stays as it is");
        }
    }

    bool TryWrite()
    {
        if (IsReadOnly) return false;
        var temporary = FilePath + TemporaryMarker + Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                WriteJson(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (!lastWriteFailed)
                Log.Warning($"Settings: could not write {FilePath} ({e.Message}); changes are kept and written on the next change or Save");
            lastWriteFailed = true;
            return false;
        }
        if (lastWriteFailed) Log.Info($"Settings: {FilePath} written again");
        lastWriteFailed = false;
        unsaved = false;
        return true;
    }

    // Keys sorted so the file is stable and readable; non-finite floats as the named literals the reader accepts.
    void WriteJson(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        writer.WriteStartObject("strings");
        foreach (var key in Sorted(strings.Keys)) writer.WriteString(key, strings[key]);
        writer.WriteEndObject();
        writer.WriteStartObject("ints");
        foreach (var key in Sorted(ints.Keys)) writer.WriteNumber(key, ints[key]);
        writer.WriteEndObject();
        writer.WriteStartObject("floats");
        foreach (var key in Sorted(floats.Keys))
        {
            var value = floats[key];
            if (float.IsFinite(value)) writer.WriteNumber(key, value);
            else writer.WriteString(key, value.ToString(CultureInfo.InvariantCulture));
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    static string[] Sorted(IEnumerable<string> keys)
    {
        var array = keys.ToArray();
        Array.Sort(array, StringComparer.Ordinal);
        return array;
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
