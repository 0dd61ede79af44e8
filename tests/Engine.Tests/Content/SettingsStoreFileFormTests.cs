/*
 * Feeds SettingsStore hand-written settings files and checks what it keeps, warns about, sets
 * aside or writes back. The file is written first because the store reads it in its constructor; a
 * test then reads through the getters, or calls a setter and parses the file that results. Tests
 * that count log entries open LogCapture before they construct the store, since the warnings come
 * while it loads. xunit makes a new instance for each test, so the temp folder is not shared, and
 * Dispose deletes it.
 */
using System.Text.Json;
using Engine.Content;

namespace Engine.Tests.Content;

// What the store does with files it did not write itself: a newer version's sections, numbers out of
// range, a key under two types, a settings file that is a link.
[Collection("Engine log")]
public sealed class SettingsStoreFileFormTests : IDisposable
{
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    string SettingsFile => temp.Combine(SettingsStore.FileName);

    [Fact]
    public void Sections_it_does_not_know_survive_its_next_write()
    {
        File.WriteAllText(SettingsFile, """
            { "strings": { "a": "1" }, "bools": { "fullscreen": true }, "version": 3, "lists": { "recent": [1, 2, { "x": null }] } }
            """);

        // Setting one string rewrites the whole file, so the sections above must be carried from
        // the load into this write or they are lost.
        new SettingsStore(temp.Path).SetString("b", "2");

        using var written = JsonDocument.Parse(File.ReadAllText(SettingsFile));
        var root = written.RootElement;
        Assert.True(root.GetProperty("bools").GetProperty("fullscreen").GetBoolean());
        Assert.Equal(3, root.GetProperty("version").GetInt32());
        // Serializing the parsed element drops the whitespace of the source, so the nested list is
        // compared by structure, including its null.
        Assert.Equal("""[1,2,{"x":null}]""", JsonSerializer.Serialize(root.GetProperty("lists").GetProperty("recent")));
        Assert.Equal("2", root.GetProperty("strings").GetProperty("b").GetString());
        Assert.Equal("1", new SettingsStore(temp.Path).GetString("a"));
    }

    [Fact]
    public void The_folder_is_synced_after_the_rename_so_the_new_file_is_durable()
    {
        var store = new SettingsStore(temp.Path);
        var synced = new List<(string folder, string onDisk)>();
        Func<string, bool> recorder = folder =>
        {
            // Reading inside the callback records what stood under the final name at the moment of
            // the sync. There is no earlier file here, so a sync that ran before the rename would
            // find nothing to read.
            synced.Add((folder, File.ReadAllText(Path.Combine(folder, SettingsStore.FileName))));
            return true;
        };
        // The seam is internal: the game has no business replacing it.
        typeof(SettingsStore).GetProperty("SyncFolder", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(store, recorder);

        store.SetString("k", "written");

        var (syncedFolder, onDisk) = Assert.Single(synced);
        Assert.Equal(temp.Path, syncedFolder);
        Assert.Contains("written", onDisk); // the rename had happened when the folder was synced
    }

    [Fact]
    public void A_real_folder_sync_succeeds()
    {
        Assert.True(FolderSync.Sync(temp.Path));
        // A folder that does not exist is reported as false, not as an exception.
        Assert.False(FolderSync.Sync(temp.Combine("missing")));
    }

    /// <summary>
    /// 1e39 is above the largest float, about 3.4e38, but fits a double; 1e400 is beyond a double
    /// as well. Both must end at the float limit and not at infinity.
    /// </summary>
    [Theory]
    [InlineData("1e39", float.MaxValue)]
    [InlineData("-1e39", -float.MaxValue)]
    [InlineData("1e400", float.MaxValue)]
    public void A_float_beyond_single_precision_warns_and_keeps_the_nearest_finite_value(string number, float expected)
    {
        File.WriteAllText(SettingsFile, $$"""{ "floats": { "big": {{number}}, "fine": 0.5 } }""");
        using var log = new LogCapture();

        var store = new SettingsStore(temp.Path);

        Assert.Equal(expected, store.GetFloat("big"));
        Assert.Equal(0.5f, store.GetFloat("fine"));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"big\"") && e.Message.Contains("single precision"));
        // A number out of range costs only its own precision: the file is not treated as corrupt,
        // and its neighbour "fine" loads normally.
        Assert.Empty(Directory.GetFiles(temp.Path, "*.corrupt-*"));
    }

    [Fact]
    public void The_named_non_finite_floats_the_store_writes_still_read_back_without_a_warning()
    {
        // JSON has no number form for these values, so they are stored as strings inside the
        // floats section.
        File.WriteAllText(SettingsFile, """{ "floats": { "n": "NaN", "p": "Infinity", "m": "-Infinity" } }""");
        using var log = new LogCapture();

        var store = new SettingsStore(temp.Path);

        Assert.True(float.IsNaN(store.GetFloat("n")));
        Assert.Equal(float.PositiveInfinity, store.GetFloat("p"));
        Assert.Equal(float.NegativeInfinity, store.GetFloat("m"));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_float_that_is_neither_a_number_nor_a_named_value_makes_the_file_unreadable_as_before()
    {
        // A string is allowed here only if it is one of the named values, so this single entry
        // makes the whole file count as unreadable.
        File.WriteAllText(SettingsFile, """{ "floats": { "x": "loud" } }""");
        using var log = new LogCapture();

        new SettingsStore(temp.Path);

        Assert.Single(Directory.GetFiles(temp.Path, SettingsStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void A_key_in_two_sections_warns_and_keeps_one_type_which_the_next_write_settles()
    {
        File.WriteAllText(SettingsFile, """{ "strings": { "k": "text" }, "ints": { "k": 5 }, "floats": { "k": 1.5, "j": 2 } }""");
        using var log = new LogCapture();

        var store = new SettingsStore(temp.Path);

        // The string wins over the int 5 and the float 1.5, and the other getters then return the
        // caller's default.
        Assert.Equal("text", store.GetString("k"));
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal(-1f, store.GetFloat("k", -1f));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"k\"") && e.Message.Contains("string is kept"));

        // Writing the unrelated key "j" is enough to rewrite the file, which must then hold "k"
        // under strings only.
        store.SetFloat("j", 3);
        using var written = JsonDocument.Parse(File.ReadAllText(SettingsFile));
        Assert.False(written.RootElement.GetProperty("ints").TryGetProperty("k", out _));
        Assert.False(written.RootElement.GetProperty("floats").TryGetProperty("k", out _));
    }

    [Fact]
    public void A_settings_file_that_is_a_link_is_written_through_to_its_target()
    {
        var real = temp.Combine("elsewhere", "my-settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, """{ "strings": { "a": "1" } }""");
        // The link target is relative, so it has to be resolved from the folder of the link and
        // not from the working directory.
        File.CreateSymbolicLink(SettingsFile, Path.Combine("elsewhere", "my-settings.json"));

        var store = new SettingsStore(temp.Path);
        store.SetString("b", "2");

        // Renaming a temporary file over the link itself would turn it into a plain file, and
        // LinkTarget would then be null.
        Assert.Equal(Path.Combine("elsewhere", "my-settings.json"), new FileInfo(SettingsFile).LinkTarget);
        Assert.Contains("\"b\"", File.ReadAllText(real));
        var reopened = new SettingsStore(temp.Path);
        Assert.Equal("1", reopened.GetString("a"));
        Assert.Equal("2", reopened.GetString("b"));
        // Both folders are searched, because a leftover could lie beside the target or beside the
        // link.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(real)!, "*.tmp-*"));
        Assert.Empty(Directory.GetFiles(temp.Path, "*.tmp-*"));
    }
}
