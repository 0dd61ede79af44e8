// SettingsStore: this user's key-value settings (strings, ints, floats), kept in one JSON file.
// Contract: every change (Set, DeleteKey, DeleteAll) is written to disk at once, so a crash loses
// nothing; Save only retries a write that failed. Writes are atomic: a temporary file in the same
// folder is written, flushed to disk and renamed over the old one, so the file is never half written.
// Several processes may share the file: each write takes the lock file beside it, reads what is on disk
// and writes it back with only the keys this store changed replaced, so no process loses another's
// changes (a write also brings the other processes' keys into this store). Temporary files that a
// killed writer left behind are removed on load, under the same lock. The files are readable by their
// owner only. After the rename the folder itself is flushed, so a power cut cannot bring back the old
// file. A settings file that is a link is written through to the link's final target (the link stays).
// Sections of the file this version does not know (a newer version's) are kept as they are, and so are
// their values on every write. A key found under two types is kept as one (string, else int, else float)
// with a warning; a float beyond single precision is kept as the largest finite float of its sign, with
// a warning. A file that cannot be parsed, is not UTF-8 or is larger than MaxFileBytes is renamed aside
// ("settings.json.corrupt-<time>") with a warning and the store starts empty; if it cannot even be set
// aside, the store does not write this run, so the unreadable file is never overwritten. Nothing here
// throws: bad keys and failed writes are logged.
// Key decision: a key holds one type at a time; setting it with another type replaces it, and reading
// it as another type gives the default.
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Content;

public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    /// <summary>Taken by every write (in any process) around its read-modify-write; never deleted.</summary>
    public const string LockFileName = FileName + ".lock";
    /// <summary>Settings are a few kilobytes; a larger file is damage, not settings, and is set aside unread.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;
    const string TemporaryMarker = ".tmp-";
    const string CorruptMarker = ".corrupt-";
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly object gate = new();
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    // Top-level sections of the file that this version does not know, written back unchanged.
    readonly SortedDictionary<string, JsonElement> otherSections = new(StringComparer.Ordinal);
    // What this store changed since its last write: only these keys replace what is on disk.
    readonly HashSet<string> changedKeys = new(StringComparer.Ordinal);
    bool clearedAll;
    bool unsaved;
    bool lastWriteFailed;
    bool lastSyncFailed;

    /// <summary>A store over "settings.json" in <paramref name="folder"/> (created on the first write).</summary>
    public SettingsStore(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) folder = UserFolders.Config();
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        LockPath = Path.Combine(Folder, LockFileName);
        lock (gate)
        {
            RemoveStaleTemporaryFiles();
            LoadFile();
        }
    }

    /// <summary>The store in the configuration folder of the product the game started the engine with (see <see cref="UserFolders.Config()"/>).</summary>
    public static SettingsStore FromEnvironment() => new(UserFolders.Config());

    public string Folder { get; }
    public string FilePath { get; }
    public string LockPath { get; }

    /// <summary>Flushes the folder after a rename into it; the tests put a recorder here.</summary>
    internal Func<string, bool> SyncFolder { get; set; } = FolderSync.Sync;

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
            Changed(key);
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
            Changed(key);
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
            Changed(key);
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
            if (removed) Changed(key);
        }
    }

    public void DeleteAll()
    {
        // Always written, even when this store holds nothing: another process may have written keys since.
        lock (gate)
        {
            strings.Clear();
            ints.Clear();
            floats.Clear();
            changedKeys.Clear();
            clearedAll = true;
            unsaved = true;
            TryWrite();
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

    void Changed(string key)
    {
        changedKeys.Add(key);
        unsaved = true;
        TryWrite();
    }

    /// <summary>Runs <paramref name="action"/> holding the lock file (for files kept beside the settings); false when the lock could not be had.</summary>
    internal bool WithFileLock(Action action)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            using var fileLock = ExclusiveFile.Open(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite);
            action();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings: could not lock {LockPath} ({e.Message})");
            return false;
        }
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
        // Read as elements, so a number beyond single precision is seen rather than read as infinity.
        public Dictionary<string, JsonElement>? floats { get; set; }
        [JsonExtensionData] public Dictionary<string, JsonElement>? other { get; set; }
    }

    void LoadFile()
    {
        switch (ReadFile(out var data, out var problem))
        {
            case DiskState.Read:
                Replace(data!);
                break;
            case DiskState.Unreadable:
                SetAside(problem);
                break;
        }
    }

    enum DiskState { Missing, Read, Unreadable }

    DiskState ReadFile(out FileData? data, out string problem)
    {
        data = null;
        problem = "";
        byte[] bytes;
        try
        {
            using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > MaxFileBytes)
            {
                problem = $"is {stream.Length} bytes, larger than a settings file may be ({MaxFileBytes} bytes)";
                return DiskState.Unreadable;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return DiskState.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"could not be read ({e.Message})";
            return DiskState.Unreadable;
        }

        string text;
        try
        {
            var body = bytes.AsSpan();
            if (body.StartsWith("\uFEFF"u8)) body = body[3..];
            text = StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            problem = "is not valid UTF-8 text";
            return DiskState.Unreadable;
        }
        if (!Json.TryFromJson(text, out data, out var error) || data is null)
        {
            problem = $"is not a valid settings file ({error ?? "it holds null"})";
            return DiskState.Unreadable;
        }
        foreach (var (key, value) in data.floats ?? [])
        {
            if (value.ValueKind == JsonValueKind.Number) continue;
            if (value.ValueKind == JsonValueKind.String && IsNamedFloat(value.GetString())) continue;
            problem = $"is not a valid settings file (the float \"{key}\" is {value.ValueKind.ToString().ToLowerInvariant()}, not a number)";
            return DiskState.Unreadable;
        }
        return DiskState.Read;
    }

    void Replace(FileData data)
    {
        strings.Clear();
        ints.Clear();
        floats.Clear();
        foreach (var (key, value) in data.strings ?? [])
            if (key.Length > 0 && value is not null) strings[key] = value;
        foreach (var (key, value) in data.ints ?? [])
            if (key.Length > 0) ints[key] = value;
        foreach (var (key, value) in data.floats ?? [])
            if (key.Length > 0) floats[key] = ToFloat(key, value);
        otherSections.Clear();
        foreach (var (name, value) in data.other ?? []) otherSections[name] = value.Clone();
        KeepOneTypePerKey();
    }

    static bool IsNamedFloat(string? text) => text is "NaN" or "Infinity" or "-Infinity";

    // A checked number (ReadFile let only numbers and the named values through).
    static float ToFloat(string key, JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String) return float.Parse(value.GetString()!, CultureInfo.InvariantCulture);
        var raw = value.GetRawText();
        var number = double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
        var single = (float)number;
        if (float.IsFinite(single)) return single;
        var kept = raw.StartsWith('-') ? -float.MaxValue : float.MaxValue;
        Log.Warning($"Settings: the float \"{key}\" ({raw}) is beyond single precision; {kept.ToString(CultureInfo.InvariantCulture)} is kept");
        return kept;
    }

    // The store's rule is one type per key; a file edited by hand (or by another program) may break it.
    void KeepOneTypePerKey()
    {
        foreach (var key in ints.Keys.Concat(floats.Keys).Distinct().ToArray())
        {
            var types = new List<string>();
            if (strings.ContainsKey(key)) types.Add("a string");
            if (ints.ContainsKey(key)) types.Add("an int");
            if (floats.ContainsKey(key)) types.Add("a float");
            if (types.Count < 2) continue;
            if (strings.ContainsKey(key)) ints.Remove(key);
            if (strings.ContainsKey(key) || ints.ContainsKey(key)) floats.Remove(key);
            Log.Warning($"Settings: \"{key}\" is stored as {string.Join(" and as ", types)}; the {types[0][(types[0].IndexOf(' ') + 1)..]} is kept");
        }
    }

    /// <summary>
    /// Folds what is on disk now under this store's own changes (after DeleteAll, only those changes are
    /// kept). False when the file may not be written.
    /// </summary>
    bool MergeWithDisk()
    {
        var state = ReadFile(out var data, out var problem);
        if (state == DiskState.Unreadable)
        {
            SetAside(problem);
            if (IsReadOnly) return false;
        }
        if (state != DiskState.Read || clearedAll) data = new FileData();
        var mine = (strings: new Dictionary<string, string>(strings), ints: new Dictionary<string, int>(ints), floats: new Dictionary<string, float>(floats));
        Replace(data!);
        foreach (var key in changedKeys)
        {
            strings.Remove(key);
            ints.Remove(key);
            floats.Remove(key);
            if (mine.strings.TryGetValue(key, out var text)) strings[key] = text;
            if (mine.ints.TryGetValue(key, out var number)) ints[key] = number;
            if (mine.floats.TryGetValue(key, out var real)) floats[key] = real;
        }
        return true;
    }

    void RemoveStaleTemporaryFiles()
    {
        string target;
        try { target = WriteTarget(); }
        catch (IOException) { target = FilePath; }
        var folder = Path.GetDirectoryName(target)!;
        var pattern = Path.GetFileName(target) + TemporaryMarker + "*";
        string[] stale;
        try { stale = Directory.Exists(folder) ? Directory.GetFiles(folder, pattern) : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        if (stale.Length == 0) return;
        // Every writer holds the lock while its temporary file exists, so under the lock any one found is stale.
        WithFileLock(() =>
        {
            foreach (var file in Directory.GetFiles(folder, pattern)) TryDelete(file);
        });
    }

    void SetAside(string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = FilePath + CorruptMarker + stamp;
        for (int i = 1; File.Exists(aside); i++) aside = FilePath + CorruptMarker + stamp + "-" + i;
        try
        {
            File.Move(FilePath, aside, overwrite: false);
            TrySetOwnerOnly(aside); // it may hold the same secrets as the settings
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
        var temporary = "";
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(Folder);
            else Directory.CreateDirectory(Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            using (ExclusiveFile.Open(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite))
            {
                if (!MergeWithDisk()) return false;
                var target = WriteTarget();
                temporary = target + TemporaryMarker + Guid.NewGuid().ToString("N");
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = ExclusiveFile.OwnerOnly;
                using (var stream = new FileStream(temporary, options))
                {
                    WriteJson(stream);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temporary, target, overwrite: true);
                temporary = "";
                if (!SyncFolder(Path.GetDirectoryName(target)!) && !lastSyncFailed)
                {
                    lastSyncFailed = true;
                    Log.Warning($"Settings: could not flush the folder of {target}; a power cut may undo the last write");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (temporary.Length > 0) TryDelete(temporary);
            if (!lastWriteFailed)
                Log.Warning($"Settings: could not write {FilePath} ({e.Message}); changes are kept and written on the next change or Save");
            lastWriteFailed = true;
            return false;
        }
        if (lastWriteFailed) Log.Info($"Settings: {FilePath} written again");
        lastWriteFailed = false;
        unsaved = false;
        changedKeys.Clear();
        clearedAll = false;
        return true;
    }

    // The file a write replaces: the settings file, or where it links to (so the link and its target stay
    // as the user made them). A link cycle throws IOException, which fails the write like any other.
    string WriteTarget()
    {
        var info = new FileInfo(FilePath);
        if (info.LinkTarget is null) return FilePath;
        var final = info.ResolveLinkTarget(returnFinalTarget: true);
        return final is null ? FilePath : Path.GetFullPath(final.FullName);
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
        foreach (var (name, section) in otherSections)
        {
            writer.WritePropertyName(name);
            section.WriteTo(writer);
        }
        writer.WriteEndObject();
    }

    static string[] Sorted(IEnumerable<string> keys)
    {
        var array = keys.ToArray();
        Array.Sort(array, StringComparer.Ordinal);
        return array;
    }

    static void TrySetOwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try { File.SetUnixFileMode(path, ExclusiveFile.OwnerOnly); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
