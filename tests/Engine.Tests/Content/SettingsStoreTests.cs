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
        Assert.Equal(7, second.GetInt("gone", 7));
    }

    [Fact]
    public void A_key_holds_one_type_and_reading_it_as_another_gives_the_default()
    {
        var store = new SettingsStore(temp.Path);
        store.SetInt("k", 5);
        store.SetString("k", "five");

        Assert.Equal("five", store.GetString("k"));
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal(2.5f, store.GetFloat("k", 2.5f));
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

        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(temp.Path).Select(Path.GetFileName));
        Assert.Equal(19, new SettingsStore(temp.Path).GetInt("i"));
    }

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
        Assert.False(File.Exists(SettingsFile));
        var aside = Assert.Single(Directory.GetFiles(temp.Path, SettingsStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(temp.Path) && e.Message.Contains(".corrupt-"));

        store.SetString("a", "fresh");
        Assert.Equal("fresh", new SettingsStore(temp.Path).GetString("a"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_failed_write_keeps_the_change_and_save_writes_it_later()
    {
        var folder = temp.Combine("config");
        File.WriteAllText(folder, "a file where the folder should be");
        using var log = new LogCapture();
        var store = new SettingsStore(folder);

        store.SetString("currentLang", "German");
        store.SetInt("other", 1);

        Assert.Equal("German", store.GetString("currentLang"));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(folder));
        Assert.False(store.Save());

        File.Delete(folder);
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
        store.SetString("kept", null!);

        Assert.Equal("value", store.GetString("kept"));
        Assert.Equal("d", store.GetString(null!, "d"));
        Assert.False(store.HasKey(""));
    }

    [Fact]
    public void Prefs_use_gives_this_thread_its_own_store()
    {
        var store = new SettingsStore(temp.Path);
        using (Prefs.Use(store))
        {
            Prefs.SetString("currentLang", "Russian");
            Assert.Same(store, Prefs.Current);
        }
        Assert.Equal("Russian", new SettingsStore(temp.Path).GetString("currentLang"));
    }
}
