/*
 * Checks that EncryptedSettings keeps names and values unreadable in the settings file, and that
 * it falls back to the caller's default when an entry can't be opened. Tests write through one
 * instance and read through another on a new SettingsStore over the same temporary folder, so the
 * data has to pass through the file. The later tests cover FromConfiguration, which finds the key:
 * the environment variable comes before the key file, a key found in the settings is moved to that
 * file, and otherwise a new key is made. LogCapture is opened just before the read under test, so
 * earlier writes add nothing to it.
 */
using Engine.Content;

namespace Engine.Tests.Content;

// Log sinks are process-wide and adding one races with removing another, so the classes that
// capture the log take turns.
[Collection("Engine log")]
public sealed class EncryptedSettingsTests : IDisposable
{
    const string Key = "test key string, not a real secret";
    const string KeyVariable = "TEST_GAME_SETTINGS_KEY";
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Builds a new store per call, so a value read through a second Open can't come from the first
    /// instance's memory.
    /// </summary>
    EncryptedSettings Open(string key) => new(new SettingsStore(temp.Path), key);

    /// <summary>
    /// Reads the file afresh on each use and throws if nothing has been written yet.
    /// </summary>
    string FileText => File.ReadAllText(temp.Combine(SettingsStore.FileName));

    [Fact]
    public void Round_trip_through_a_new_store_hides_both_name_and_value()
    {
        Open(Key).SetString("dataStorer", """{"currentLevelId":4}""");

        Assert.Equal("""{"currentLevelId":4}""", Open(Key).GetString("dataStorer", "null"));
        Assert.DoesNotContain("dataStorer", FileText);
        Assert.DoesNotContain("currentLevelId", FileText);
    }

    /// <summary>
    /// The stored name has to be repeatable, or a later run could not find its entry. It also has
    /// to depend on the key, so entries of two keys don't collide in one file.
    /// </summary>
    [Fact]
    public void A_name_maps_to_the_same_stored_name_every_time_and_only_under_its_key()
    {
        var settings = Open(Key);

        Assert.Equal(settings.StoredName("dataStorer"), Open(Key).StoredName("dataStorer"));
        Assert.NotEqual(settings.StoredName("dataStorer"), settings.StoredName("dataStorer2"));
        Assert.NotEqual(settings.StoredName("dataStorer"), Open("another key").StoredName("dataStorer"));
    }

    [Fact]
    public void Missing_entry_reads_the_default_without_a_warning()
    {
        var settings = Open(Key);
        using var log = new LogCapture();

        Assert.Equal("null", settings.GetString("dataStorer", "null"));
        // A missing entry is the normal state on a first run, so it must stay distinct from a
        // damaged one, which does warn.
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("EncryptedSettings"));
    }

    [Fact]
    public void Wrong_key_reads_the_default_with_a_warning_and_never_logs_key_or_value()
    {
        Open(Key).SetString("dataStorer", "secret progress");
        using var log = new LogCapture();

        var wrong = Open("the wrong key");
        Assert.Equal("null", wrong.GetString("dataStorer", "null"));

        // Log sinks are process-wide, so messages are narrowed to this class's prefix before the
        // checks. The warning may name the entry, but neither key nor the value.
        var messages = log.Entries.Where(e => e.Message.StartsWith("EncryptedSettings")).ToArray();
        Assert.Contains(messages, e => e.Level == LogLevel.Warning && e.Message.Contains("dataStorer"));
        Assert.DoesNotContain(messages, e => e.Message.Contains("secret progress") || e.Message.Contains(Key) ||
                                             e.Message.Contains("the wrong key"));
        // The failed read must leave the stored entry untouched, so the right key still opens it.
        Assert.Equal("secret progress", Open(Key).GetString("dataStorer", "null"));
    }

    [Fact]
    public void Writing_with_another_key_keeps_the_older_entries_for_their_own_key()
    {
        Open(Key).SetString("a", "first");
        Open("new key").SetString("b", "second");

        Assert.Equal("first", Open(Key).GetString("a", "-"));
        Assert.Equal("second", Open("new key").GetString("b", "-"));
        // Under the new key the name "a" maps to a different stored name, so this read finds no
        // entry and gives the default.
        Assert.Equal("-", Open("new key").GetString("a", "-"));
    }

    /// <summary>
    /// Labels for the switch in the test below. "value of another entry" has no arm of its own and
    /// lands in the default arm, so a label added here without an arm would silently repeat that
    /// case.
    /// </summary>
    public static TheoryData<string> Damage => new()
    {
        "flip a byte",
        "garbage",
        "empty",
        "truncated",
        "value of another entry",
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_entry_reads_the_default_with_a_warning(string damage)
    {
        var settings = Open(Key);
        settings.SetString("dataStorer", "progress");
        settings.SetString("other", "something else");
        // Opened after both writes, so this plain store sees the encrypted entries and can
        // overwrite one without going through the encryption.
        var store = new SettingsStore(temp.Path);
        var storedName = settings.StoredName("dataStorer");
        var stored = store.GetString(storedName);
        var bytes = Convert.FromBase64String(stored);
        // Flips one bit near the end and leaves the length alone, so the text is still valid
        // Base64 and only a check of the content can notice. The truncated case is similar: 8
        // Base64 characters still decode, to 6 bytes. Swapping in the other entry's value tests
        // that an intact value is refused under a name it wasn't written for.
        bytes[^5] ^= 0x01;
        store.SetString(storedName, damage switch
        {
            "flip a byte" => Convert.ToBase64String(bytes),
            "garbage" => "%%% not base64 %%%",
            "empty" => "",
            "truncated" => stored[..8],
            _ => store.GetString(settings.StoredName("other")),
        });
        using var log = new LogCapture();

        Assert.Equal("null", new EncryptedSettings(new SettingsStore(temp.Path), Key).GetString("dataStorer", "null"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("EncryptedSettings") &&
                                          e.Message.Contains("dataStorer"));
    }

    [Fact]
    public void Key_from_the_environment_is_used_when_set()
    {
        // The lookup is passed in as a function, so the test doesn't touch the real process
        // environment that other tests share.
        Func<string, string?> environment = name => name == KeyVariable ? Key : null;
        EncryptedSettings.FromConfiguration(new SettingsStore(temp.Path), KeyVariable, environment).SetString("n", "v");

        Assert.Equal("v", Open(Key).GetString("n", "-"));
        // A key from the environment must not be copied into the settings file, where it would lie
        // beside the data it protects.
        Assert.False(new SettingsStore(temp.Path).HasKey(EncryptedSettings.KeySettingName));
    }

    string KeyFile => temp.Combine(EncryptedSettings.KeyFileName);

    [Fact]
    public void Without_a_configured_key_one_is_made_once_in_an_owner_only_file_beside_the_settings()
    {
        Func<string, string?> noEnvironment = _ => null;
        EncryptedSettings.FromConfiguration(new SettingsStore(temp.Path), KeyVariable, noEnvironment).SetString("n", "v");
        var madeKey = File.ReadAllText(KeyFile).Trim();

        Assert.True(madeKey.Length >= 32);
        Assert.DoesNotContain(madeKey, FileText);
        Assert.False(new SettingsStore(temp.Path).HasKey(EncryptedSettings.KeySettingName));
        // Unix file modes don't exist on Windows, so the owner-only check runs elsewhere only.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyFile));
        // A second start has to read the key made by the first. A freshly made one could not open
        // "v", and the unchanged key file confirms the reuse.
        Assert.Equal("v", EncryptedSettings.FromConfiguration(new SettingsStore(temp.Path), KeyVariable, noEnvironment).GetString("n", "-"));
        Assert.Equal(madeKey, File.ReadAllText(KeyFile).Trim());
    }

    [Fact]
    public void A_key_kept_in_the_settings_by_an_earlier_version_moves_to_its_own_file_and_its_values_still_open()
    {
        const string oldKey = "key an earlier version made and kept in the settings";
        var earlier = new SettingsStore(temp.Path);
        // Sets up the old layout: the key stored as a plain setting, and a value encrypted with
        // that same key in the same store.
        earlier.SetString(EncryptedSettings.KeySettingName, oldKey);
        new EncryptedSettings(earlier, oldKey).SetString("dataStorer", "saved game");

        var settings = EncryptedSettings.FromConfiguration(new SettingsStore(temp.Path), KeyVariable, _ => null);

        Assert.Equal("saved game", settings.GetString("dataStorer", "-"));
        Assert.Equal(oldKey, File.ReadAllText(KeyFile).Trim());
        // Moving the key includes removing it from the settings; a mere copy would leave it
        // readable next to the values.
        Assert.DoesNotContain(oldKey, FileText);
        // The setting is gone by now, so this second start can open the value only with the key
        // from the file.
        Assert.Equal("saved game", EncryptedSettings.FromConfiguration(new SettingsStore(temp.Path), KeyVariable, _ => null).GetString("dataStorer", "-"));
    }

    [Fact]
    public void The_environment_variable_wins_over_the_key_file()
    {
        File.WriteAllText(KeyFile, "key in the file");
        Func<string, string?> environment = name => name == KeyVariable ? Key : null;

        EncryptedSettings.FromConfiguration(new SettingsStore(temp.Path), KeyVariable, environment).SetString("n", "v");

        Assert.Equal("v", Open(Key).GetString("n", "-"));
        // Compared without trimming: when the environment supplies the key, the file must not be
        // rewritten at all.
        Assert.Equal("key in the file", File.ReadAllText(KeyFile));
    }

    /// <summary>
    /// A blank file counts as no key, so a new one is made and written over it. The second
    /// FromConfiguration call proves that the replacement was saved and not just used in memory.
    /// </summary>
    [Fact]
    public void An_empty_key_file_left_by_a_crash_is_replaced_by_a_new_key()
    {
        File.WriteAllText(KeyFile, "");
        EncryptedSettings.FromConfiguration(new SettingsStore(temp.Path), KeyVariable, _ => null).SetString("n", "v");

        Assert.True(File.ReadAllText(KeyFile).Trim().Length >= 32);
        Assert.Equal("v", EncryptedSettings.FromConfiguration(new SettingsStore(temp.Path), KeyVariable, _ => null).GetString("n", "-"));
    }

    [Fact]
    public void Without_a_key_nothing_is_stored_and_reads_give_the_default()
    {
        var settings = new EncryptedSettings(new SettingsStore(temp.Path), "");

        settings.SetString("n", "v");

        Assert.Equal("-", settings.GetString("n", "-"));
        // The missing file shows that SetString dropped the value instead of writing it
        // unencrypted.
        Assert.False(File.Exists(temp.Combine(SettingsStore.FileName)));
    }
}
