/*
 * Exercises SettingsStore from typed round trips to corrupt files, failed writes and several
 * writers on one file. Most tests write through one store and read through a new one on the same
 * folder, because only a fresh instance shows what reached the disk and not just memory. Setters
 * write at once, so Save matters mainly after a failed write. Competing writers are played by a
 * second store in the same process, by a thread facing a held lock file, and by child processes
 * started through ProcessProbe.
 */
using System.Text;
using Engine.Content;

namespace Engine.Tests.Content;

// Log sinks are process-wide and adding one races with removing another, so the classes that
// capture the log take turns.
[Collection("Engine log")]
public sealed class SettingsStoreTests : IDisposable
{
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    string SettingsFile => temp.Combine(SettingsStore.FileName);

    [Fact]
    public void Values_written_by_one_store_are_read_by_the_next()
    {
        var first = new SettingsStore(temp.Path);
        first.SetString("currentLang", "English");
        // The quotes in the key and the line break in the value must be escaped in JSON, so this
        // checks both sides of an entry.
        first.SetString("caf\u00e9 \"quoted\"", "line\nbreak");
        first.SetInt("coins", -42);
        first.SetFloat("volume", 0.1f);
        first.SetFloat("weird", float.NaN);
        first.SetFloat("far", float.NegativeInfinity);
        first.SetInt("gone", 1);
        first.DeleteKey("gone");

        var second = new SettingsStore(temp.Path);

        Assert.Equal("English", second.GetString("currentLang"));
        Assert.Equal("line\nbreak", second.GetString("caf\u00e9 \"quoted\""));
        Assert.Equal(-42, second.GetInt("coins"));
        Assert.Equal(0.1f, second.GetFloat("volume"));
        Assert.True(float.IsNaN(second.GetFloat("weird")));
        Assert.Equal(float.NegativeInfinity, second.GetFloat("far"));
        Assert.False(second.HasKey("gone"));
        // A default of 7 tells a deleted key apart from the stored 1.
        Assert.Equal(7, second.GetInt("gone", 7));
    }

    [Fact]
    public void A_key_holds_one_type_and_reading_it_as_another_gives_the_default()
    {
        var store = new SettingsStore(temp.Path);
        store.SetInt("k", 5);
        // The second set replaces the type as well as the value; the int 5 must not survive beside
        // the string.
        store.SetString("k", "five");

        Assert.Equal("five", store.GetString("k"));
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal(2.5f, store.GetFloat("k", 2.5f));
        // A reopened store shows that the int is gone from the file too, not only from memory.
        Assert.Equal(-1, new SettingsStore(temp.Path).GetInt("k", -1));
    }

    [Fact]
    public void Delete_all_is_written_too()
    {
        var store = new SettingsStore(temp.Path);
        store.SetString("a", "1");
        store.SetInt("b", 2);
        store.DeleteAll();

        var reopened = new SettingsStore(temp.Path);
        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
    }

    [Fact]
    public void Writes_replace_the_file_and_leave_no_temporary_file_behind()
    {
        var store = new SettingsStore(temp.Path);
        for (int i = 0; i < 20; i++) store.SetInt("i", i);
        store.Save();

        // The lock file stays in the folder after the writes. The names are sorted because
        // GetFiles promises no order.
        Assert.Equal([SettingsStore.FileName, SettingsStore.LockFileName], Directory.GetFiles(temp.Path).Select(Path.GetFileName).Order());
        Assert.Equal(19, new SettingsStore(temp.Path).GetInt("i"));
    }

    /// <summary>
    /// The cases are JSON that is cut short, an empty file, valid JSON whose root is not an object,
    /// a value of the wrong type in a known section, and bytes that are not JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"strings\": { \"a\": ")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{ \"ints\": { \"a\": \"not a number\" } }")]
    [InlineData("\u0000\u0001binary")]
    public void Unreadable_file_is_set_aside_with_a_warning_and_the_defaults_are_used(string content)
    {
        File.WriteAllText(SettingsFile, content);
        using var log = new LogCapture();

        var store = new SettingsStore(temp.Path);

        Assert.Equal("fallback", store.GetString("a", "fallback"));
        // Loading alone moves the file away; no write is needed for that.
        Assert.False(File.Exists(SettingsFile));
        var aside = Assert.Single(Directory.GetFiles(temp.Path, SettingsStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(temp.Path) && e.Message.Contains(".corrupt-"));

        store.SetString("a", "fresh");
        Assert.Equal("fresh", new SettingsStore(temp.Path).GetString("a"));
        // The next write creates a new settings file and must leave the copy that was set aside
        // untouched.
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_failed_write_keeps_the_change_and_save_writes_it_later()
    {
        var folder = temp.Combine("config");
        // A plain file at the folder's path makes it impossible to create the folder, so each
        // write fails until the file is deleted.
        File.WriteAllText(folder, "a file where the folder should be");
        using var log = new LogCapture();
        var store = new SettingsStore(folder);

        store.SetString("currentLang", "German");
        store.SetInt("other", 1);

        Assert.Equal("German", store.GetString("currentLang"));
        // Two sets have failed by now, yet only one warning is logged.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(folder));
        Assert.False(store.Save());

        File.Delete(folder);
        // With the obstacle gone, Save creates the folder and writes both pending changes; neither
        // is set again.
        Assert.True(store.Save());
        var reopened = new SettingsStore(folder);
        Assert.Equal("German", reopened.GetString("currentLang"));
        Assert.Equal(1, reopened.GetInt("other"));
    }

    [Fact]
    public void Empty_or_null_keys_and_null_values_are_refused_without_throwing()
    {
        var store = new SettingsStore(temp.Path);
        store.SetString("kept", "value");

        store.SetString("", "x");
        store.SetInt(null!, 1);
        // A null value is ignored and does not delete the key, so "value" must still be there
        // below.
        store.SetString("kept", null!);

        Assert.Equal("value", store.GetString("kept"));
        Assert.Equal("d", store.GetString(null!, "d"));
        Assert.False(store.HasKey(""));
    }

    [Fact]
    public void Prefs_use_gives_this_thread_its_own_store()
    {
        var store = new SettingsStore(temp.Path);
        // Until the scope is disposed, the static Prefs calls go to this store. The new store
        // after the block confirms that the value reached the same file.
        using (Prefs.Use(store))
        {
            Prefs.SetString("currentLang", "Russian");
            Assert.Same(store, Prefs.Current);
        }
        Assert.Equal("Russian", new SettingsStore(temp.Path).GetString("currentLang"));
    }

    /// <summary>
    /// The first case wraps MaxFileBytes letters in 26 bytes of JSON, so it is well formed and
    /// fails on size alone. The other two are small and fail on decoding alone.
    /// </summary>
    public static TheoryData<string, byte[]> SetAsideFiles => new()
    {
        { "larger than a settings file may be", Encoding.UTF8.GetBytes("{ \"strings\": { \"a\": \"" + new string('x', SettingsStore.MaxFileBytes) + "\" } }") },
        { "not valid UTF-8", [.. "{ \"strings\": { \"a\": \""u8, 0xFF, 0xFE, 0xC3, .. "\" } }"u8] },
        { "not valid UTF-8", [.. "{ \"strings\": { \"a\": \""u8, 0xED, 0xA0, 0x80, .. "\" } }"u8] }, // an encoded surrogate
    };

    [Theory]
    [MemberData(nameof(SetAsideFiles))]
    public void An_oversized_or_undecodable_file_is_set_aside_byte_for_byte_like_any_corrupt_file(string problem, byte[] bytes)
    {
        File.WriteAllBytes(SettingsFile, bytes);
        using var log = new LogCapture();

        var store = new SettingsStore(temp.Path);
        // This write comes before the checks on purpose: the set-aside copy must still match the
        // input after a new settings file has been created.
        store.SetString("b", "new");

        Assert.Equal("fallback", store.GetString("a", "fallback"));
        var aside = Assert.Single(Directory.GetFiles(temp.Path, SettingsStore.FileName + ".corrupt-*"));
        // The comparison is on bytes, since decoding to text would replace the invalid sequences
        // and could hide a change.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(problem) && e.Message.Contains(".corrupt-"));
        Assert.Equal("new", new SettingsStore(temp.Path).GetString("b"));
    }

    [Fact]
    public void A_gigabyte_settings_file_is_set_aside_without_being_read()
    {
        using (var huge = new FileStream(SettingsFile, FileMode.CreateNew)) huge.SetLength(1L << 30); // sparse: costs no disk
        using var log = new LogCapture();
        // The counter covers this thread only, so tests running in parallel do not disturb it. The
        // limit of 1,000,000 bytes is far below the 1,073,741,824 bytes of the file, so loading it
        // into memory would fail the test.
        var before = GC.GetAllocatedBytesForCurrentThread();

        var store = new SettingsStore(temp.Path);

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000);
        // Setting the file aside leaves the store able to write.
        Assert.False(store.IsReadOnly);
        Assert.Single(Directory.GetFiles(temp.Path, SettingsStore.FileName + ".corrupt-*"));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("larger than a settings file may be"));
    }

    [Fact]
    public void Two_stores_on_one_file_keep_each_others_changes_and_only_their_own_keys_win()
    {
        // Two stores opened on the same file behave as two processes would: each has its own copy in memory.
        new SettingsStore(temp.Path).SetString("shared", "before");
        // Both stores open while "shared" still exists, so each starts with its own copy of it.
        var first = new SettingsStore(temp.Path);
        var second = new SettingsStore(temp.Path);

        first.SetString("firstOnly", "1");
        // The second store loaded "shared" when it opened, and its writes below must not bring the
        // key back.
        first.DeleteKey("shared");
        second.SetInt("secondOnly", 2);
        second.SetFloat("volume", 0.5f);
        first.SetFloat("volume", 0.25f); // the same key: the later write wins

        var reopened = new SettingsStore(temp.Path);
        Assert.Equal("1", reopened.GetString("firstOnly"));
        Assert.Equal(2, reopened.GetInt("secondOnly"));
        Assert.False(reopened.HasKey("shared"));
        Assert.Equal(0.25f, reopened.GetFloat("volume"));
        Assert.Equal(2, first.GetInt("secondOnly")); // a write also brings in what the other store wrote
    }

    [Fact]
    public void Delete_all_clears_the_file_but_keeps_what_this_store_set_afterwards()
    {
        var other = new SettingsStore(temp.Path);
        var store = new SettingsStore(temp.Path);
        // The store below was opened before this write, so its DeleteAll has to clear a key that
        // it did not load at opening.
        other.SetString("theirs", "x");
        store.DeleteAll();
        store.SetString("mine", "y");

        var reopened = new SettingsStore(temp.Path);
        Assert.False(reopened.HasKey("theirs"));
        Assert.Equal("y", reopened.GetString("mine"));
    }

    [Fact]
    public void A_write_waits_while_another_process_holds_the_lock_file()
    {
        var store = new SettingsStore(temp.Path);
        // This first write creates the lock file, which FileMode.Open below requires to exist.
        store.SetString("a", "1");
        // The write runs on its own thread because it blocks while the test holds the lock.
        var write = new Thread(() => store.SetString("a", "2"));
        using (new FileStream(temp.Combine(SettingsStore.LockFileName), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            write.Start();
            // The pause gives a write that ignored the lock time to finish, which the IsAlive
            // check would then reveal.
            Thread.Sleep(300);
            Assert.True(write.IsAlive);
            // Loading does not wait for the lock, and it sees the old value while the write is
            // held back.
            Assert.Equal("1", new SettingsStore(temp.Path).GetString("a"));
        }
        // The time limit turns a write that never gets the lock into a failed test and not a hang.
        Assert.True(write.Join(TimeSpan.FromSeconds(5)));
        Assert.Equal("2", new SettingsStore(temp.Path).GetString("a"));
    }

    [Fact]
    public void Temporary_files_left_by_killed_writes_are_removed_on_load()
    {
        new SettingsStore(temp.Path).SetString("a", "kept");
        // The name begins with the settings file name and ".tmp-", which marks it as a leftover of
        // the store. The next file also contains ".tmp-" but lacks that beginning, so it must
        // stay.
        var stale = temp.Write(SettingsStore.FileName + ".tmp-0123456789abcdef", "{ \"strings\": { \"settingsKey\": \"secret\" } }");
        var unrelated = temp.Write("notes.tmp-1", "not ours");

        var store = new SettingsStore(temp.Path);

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(unrelated));
        Assert.Equal("kept", store.GetString("a"));
    }

    [Fact]
    public void The_file_is_readable_by_its_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(SettingsFile, "{}");
        // The existing file starts out readable by group and others, so the test shows that a
        // write tightens the mode and does not carry the old one over.
        File.SetUnixFileMode(SettingsFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        new SettingsStore(temp.Path).SetString("a", "1");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SettingsFile));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(temp.Combine(SettingsStore.LockFileName)));
    }

    [Fact]
    public void Processes_writing_at_the_same_time_keep_every_key()
    {
        new SettingsStore(temp.Path).SetString("before", "kept");

        // Four processes each write 25 ints under their own prefix, p0-0 to p3-24, 100 keys in
        // all. They share no memory, so a process that wrote back only what it had loaded would
        // erase the keys of the others.
        var codes = ProcessProbe.RunAll(Enumerable.Range(0, 4).Select(p => new[] { "settings", temp.Path, $"p{p}-", "25" }).ToArray());

        Assert.All(codes, code => Assert.Equal(0, code));
        var store = new SettingsStore(temp.Path);
        for (var p = 0; p < 4; p++)
            for (var i = 0; i < 25; i++) Assert.Equal(i, store.GetInt($"p{p}-{i}", -1));
        Assert.Equal("kept", store.GetString("before"));
    }
}
