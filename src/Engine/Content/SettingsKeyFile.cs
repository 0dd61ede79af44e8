using System.Security.Cryptography;
using System.Text;

namespace Engine.Content;

/// <summary>
/// The encrypted facility's key string in its own file beside the settings, readable by its owner only,
/// made once (a random 256-bit key) and written atomically under the settings' lock file. A key that an
/// earlier version kept as a plain settings entry is moved here, so the values sealed with it still open.
/// </summary>
static class SettingsKeyFile
{
    const int MaxKeyFileBytes = 4096;

    /// <summary>
    /// The key string from the file, moving an old settings entry into it first; when neither exists and
    /// <paramref name="create"/> is set, a new one. Null (after an error in the log) when there is none.
    /// </summary>
    public static string? Load(SettingsStore store, string fileName, string oldEntryName, bool create)
    {
        var path = Path.Combine(store.Folder, fileName);
        var oldKey = store.GetString(oldEntryName, "");
        string? key = null;
        var readable = true;
        var locked = store.WithFileLock(() =>
        {
            RemoveStaleTemporaryFiles(path);
            key = Read(path, out readable);
            if (!readable || !string.IsNullOrEmpty(key)) return;
            if (oldKey.Length > 0) key = oldKey;
            else if (create) key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
            if (key is not null && !Write(path, key)) key = oldKey.Length > 0 ? oldKey : null;
        });
        if (!locked) key = Read(path, out readable);

        // The old entry goes once the file holds the same key (the store takes the lock again to write).
        if (oldKey.Length > 0 && key == oldKey && File.Exists(path)) store.DeleteKey(oldEntryName);
        else if (oldKey.Length > 0 && key != oldKey)
            Log.Warning($"EncryptedSettings: the settings hold an older key entry \"{oldEntryName}\" that differs from {path}; it is left in place");
        if (string.IsNullOrEmpty(key) && create)
            Log.Error($"EncryptedSettings: no key could be read from or written to {path}; encrypted entries read as their defaults");
        return string.IsNullOrEmpty(key) ? null : key;
    }

    // Called under the lock, which every writer holds while its temporary file exists: any found is stale.
    static void RemoveStaleTemporaryFiles(string path)
    {
        try
        {
            foreach (var file in Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".tmp-*")) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static string? Read(string path, out bool readable)
    {
        readable = true;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > MaxKeyFileBytes)
            {
                readable = false;
                Log.Error($"EncryptedSettings: {path} is {stream.Length} bytes, too large for a key file; it is left as it is");
                return null;
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return Encoding.UTF8.GetString(bytes).Trim();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            readable = false; // never replace a key we merely failed to read: its values would be lost
            Log.Error($"EncryptedSettings: {path} could not be read ({e.Message})");
            return null;
        }
    }

    static bool Write(string path, string key)
    {
        var temporary = path + ".tmp-" + Guid.NewGuid().ToString("N");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = ExclusiveFile.OwnerOnly;
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(Encoding.UTF8.GetBytes(key));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            Log.Error($"EncryptedSettings: could not write the key file {path} ({e.Message})");
            return false;
        }
    }
}
