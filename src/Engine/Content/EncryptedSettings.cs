// EncryptedSettings: named text entries kept enciphered inside a SettingsStore.
// Contract: both the entry's name and its value are sealed with AES-GCM under keys derived (HKDF-SHA256)
// from a key string that comes from configuration, never from the code: the environment variable when it
// is set, else the owner-only key file beside the settings ("settings.key", made on first use). Without
// the variable this only keeps casual readers out: whoever can read this user's files can read the key
// file as well as the values, so it guards against a settings file that is shared or looked over, not
// against the user or their account. GetString never throws: a
// wrong key, a tampered or garbled entry reads as the default with a warning. The key and decrypted
// values are never logged.
// Key decision: a name is sealed deterministically (its nonce is an HMAC of the name) so the same name
// always maps to the same stored key; a value gets a random nonce, stored with it, and is bound to its
// stored name as associated data, so a value copied onto another entry fails to open. A small check
// entry records which key wrote the entries, so reading with another key is reported, not silent.
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Engine.Services;

namespace Engine.Content;

public sealed class EncryptedSettings
{
    /// <summary>Plain settings entry where earlier versions kept the key string; a key found there moves to the key file.</summary>
    public const string KeySettingName = "settingsKey";
    /// <summary>File beside the settings, readable by its owner only, that holds the key string when no variable is set.</summary>
    public const string KeyFileName = "settings.key";

    const string StoredNamePrefix = "enc1:";
    const string CheckEntryName = "enc1.check";
    const int NonceSize = 12;
    const int TagSize = 16;
    // Part of the stored format (the first product's name is in it): changing it makes every existing entry unreadable.
    static readonly byte[] Salt = "Quillmere encrypted settings v1"u8.ToArray();
    static readonly byte[] CheckPlaintext = "key check"u8.ToArray();

    readonly SettingsStore store;
    readonly byte[] nameKey;
    readonly byte[] nameNonceKey;
    readonly byte[] valueKey;
    readonly bool usable;
    bool keyMismatch;

    /// <summary>Entries in <paramref name="store"/> sealed under <paramref name="keyText"/>.</summary>
    public EncryptedSettings(SettingsStore store, string keyText)
    {
        ArgumentNullException.ThrowIfNull(store);
        this.store = store;
        if (string.IsNullOrEmpty(keyText) || !AesGcm.IsSupported)
        {
            Log.Error(string.IsNullOrEmpty(keyText)
                ? "EncryptedSettings: no key was given; encrypted entries read as their defaults and are not written"
                : "EncryptedSettings: AES-GCM is not available on this system; encrypted entries read as their defaults and are not written");
            nameKey = nameNonceKey = valueKey = [];
            return;
        }
        var master = HKDF.Extract(HashAlgorithmName.SHA256, Encoding.UTF8.GetBytes(keyText), Salt);
        nameKey = HKDF.Expand(HashAlgorithmName.SHA256, master, 32, "entry name"u8.ToArray());
        nameNonceKey = HKDF.Expand(HashAlgorithmName.SHA256, master, 32, "entry name nonce"u8.ToArray());
        valueKey = HKDF.Expand(HashAlgorithmName.SHA256, master, 32, "entry value"u8.ToArray());
        usable = true;
        CheckKey();
    }

    /// <summary>
    /// The facility over <paramref name="store"/> with the key string from the product's environment variable
    /// (<see cref="ProductIdentity.SettingsKeyVariable"/>), else from the key file <see cref="KeyFileName"/> beside the settings; when
    /// neither exists a random key string is made and kept in that file for the next runs. A key that an
    /// earlier version kept in the entry <see cref="KeySettingName"/> is moved into the file first.
    /// </summary>
    public static EncryptedSettings FromConfiguration(SettingsStore store) =>
        FromConfiguration(store, Product.Identity.SettingsKeyVariable, Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="FromConfiguration(SettingsStore)"/>, with the key from <paramref name="keyVariable"/> in <paramref name="environment"/>.</summary>
    public static EncryptedSettings FromConfiguration(SettingsStore store, string keyVariable, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrWhiteSpace(keyVariable);
        var fromEnvironment = environment(keyVariable);
        var fromFile = SettingsKeyFile.Load(store, KeyFileName, KeySettingName, create: string.IsNullOrEmpty(fromEnvironment));
        return new EncryptedSettings(store, string.IsNullOrEmpty(fromEnvironment) ? fromFile ?? "" : fromEnvironment);
    }

    /// <summary>The text of the entry <paramref name="name"/>, or <paramref name="defaultValue"/> when it is missing or cannot be opened.</summary>
    public string GetString(string name, string defaultValue)
    {
        if (!usable || !IsValidName(name)) return defaultValue;
        var storedName = StoredName(name);
        if (!store.HasKey(storedName))
        {
            if (keyMismatch)
                Log.Warning($"EncryptedSettings: \"{name}\" reads as its default: the entries were written with another key");
            return defaultValue;
        }
        var plain = Open(store.GetString(storedName, ""), Encoding.UTF8.GetBytes(storedName));
        if (plain is null)
        {
            Log.Warning($"EncryptedSettings: \"{name}\" could not be opened (wrong key or a damaged entry); the default is used");
            return defaultValue;
        }
        return Encoding.UTF8.GetString(plain);
    }

    /// <summary>Seals <paramref name="value"/> under <paramref name="name"/> and stores it (written to disk at once).</summary>
    public void SetString(string name, string value)
    {
        if (!IsValidName(name)) return;
        if (!usable)
        {
            Log.Warning($"EncryptedSettings: \"{name}\" was not stored: there is no usable key");
            return;
        }
        if (value is null)
        {
            Log.Warning($"EncryptedSettings: refused to store null under \"{name}\"; the entry is left as it was");
            return;
        }
        if (keyMismatch || !store.HasKey(CheckEntryName))
        {
            if (keyMismatch)
                Log.Warning("EncryptedSettings: entries written with the earlier key are kept but cannot be read with this one");
            store.SetString(CheckEntryName, Seal(CheckPlaintext, Encoding.UTF8.GetBytes(CheckEntryName)));
            keyMismatch = false;
        }
        var storedName = StoredName(name);
        store.SetString(storedName, Seal(Encoding.UTF8.GetBytes(value), Encoding.UTF8.GetBytes(storedName)));
    }

    public bool HasKey(string name) => usable && IsValidName(name) && store.HasKey(StoredName(name));

    public void DeleteKey(string name)
    {
        if (usable && IsValidName(name)) store.DeleteKey(StoredName(name));
    }

    /// <summary>The key under which the entry <paramref name="name"/> is kept in the plain store (the same for every call).</summary>
    public string StoredName(string name)
    {
        if (!usable) return "";
        var plain = Encoding.UTF8.GetBytes(name ?? "");
        var nonce = HMACSHA256.HashData(nameNonceKey, plain).AsSpan(0, NonceSize);
        var sealedName = new byte[NonceSize + plain.Length + TagSize];
        nonce.CopyTo(sealedName);
        using (var aes = new AesGcm(nameKey, TagSize))
            aes.Encrypt(nonce, plain, sealedName.AsSpan(NonceSize, plain.Length), sealedName.AsSpan(NonceSize + plain.Length), "entry name"u8);
        return StoredNamePrefix + Base64Url.EncodeToString(sealedName);
    }

    void CheckKey()
    {
        if (!store.HasKey(CheckEntryName)) return;
        if (Open(store.GetString(CheckEntryName, ""), Encoding.UTF8.GetBytes(CheckEntryName)) is { } check &&
            check.AsSpan().SequenceEqual(CheckPlaintext))
            return;
        keyMismatch = true;
        Log.Warning("EncryptedSettings: the configured key is not the one the encrypted entries were written with; they read as their defaults");
    }

    string Seal(byte[] plain, byte[] associatedData)
    {
        var output = new byte[NonceSize + plain.Length + TagSize];
        var nonce = output.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(valueKey, TagSize))
            aes.Encrypt(nonce, plain, output.AsSpan(NonceSize, plain.Length), output.AsSpan(NonceSize + plain.Length), associatedData);
        return Convert.ToBase64String(output);
    }

    byte[]? Open(string stored, byte[] associatedData)
    {
        var buffer = new byte[stored.Length];
        if (!Convert.TryFromBase64String(stored, buffer, out int length) || length < NonceSize + TagSize) return null;
        var data = buffer.AsSpan(0, length);
        var plain = new byte[length - NonceSize - TagSize];
        try
        {
            using var aes = new AesGcm(valueKey, TagSize);
            aes.Decrypt(data[..NonceSize], data.Slice(NonceSize, plain.Length), data[(NonceSize + plain.Length)..], plain, associatedData);
            return plain;
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    static bool IsValidName(string name)
    {
        if (!string.IsNullOrEmpty(name)) return true;
        Log.Warning("EncryptedSettings: an entry name must not be null or empty");
        return false;
    }
}
