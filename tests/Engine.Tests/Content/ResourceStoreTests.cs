/*
 * Checks how ResourceStore turns a resource path without extension into an asset, and which paths
 * and files it refuses. The constructor puts the root in a subfolder of a temporary folder, so
 * tests can plant files beside it that must never be served. Most tests write files, load them
 * through the shared store and check the result, and some count log messages with Count. The link,
 * pipe and swap tests work on the real file system and return early where the platform can't
 * support them.
 */
using System.Runtime.InteropServices;
using Engine.Content;

namespace Engine.Tests.Content;

// Log sinks are process-wide and adding one races with removing another, so the classes that
// capture the log take turns.
[Collection("Engine log")]
public sealed class ResourceStoreTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly string root;
    readonly ResourceStore store;

    public ResourceStoreTests()
    {
        root = temp.Combine("Resources");
        Directory.CreateDirectory(root);
        store = new ResourceStore(root);
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Log sinks are process-wide, so callers pass a fragment specific to their case, often a name
    /// with a fresh Guid, to leave out unrelated messages.
    /// </summary>
    static int Count(LogCapture log, LogLevel level, string fragment) =>
        log.Entries.Count(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public enum Kind { Simple = 0, Boss = 1 }

    public sealed class Progression
    {
        /// <summary>
        /// The default of 1 lets the case-sensitivity test tell an ignored member from one that was
        /// read.
        /// </summary>
        public int currentLevelId = 1;
        public int[] thresholds = [];
        public Kind kind;
        public Wave[] waves = [];
    }

    public sealed class Wave
    {
        public float delay;
        public string name = "";
    }

    [Fact]
    public void Text_asset_has_the_text_without_byte_order_mark_and_the_raw_bytes()
    {
        // The three-byte mark is followed by six bytes of text, as é takes two in UTF-8. The text
        // must lose the mark, while bytes must keep all nine.
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. "h\u00e9llo"u8.ToArray()];
        temp.Write("Resources/Lang/English/English.xml", bytes);

        var asset = store.Load<TextAsset>("Lang/English/English");

        Assert.NotNull(asset);
        Assert.Equal("h\u00e9llo", asset.text);
        Assert.Equal(bytes, asset.bytes);
        Assert.Equal("Lang/English/English", asset.name);
    }

    [Theory]
    [InlineData(new[] { "a.txt", "a.json", "a.xml" }, "a.json")]
    [InlineData(new[] { "a.xml", "a.txt" }, "a.txt")]
    [InlineData(new[] { "a.zzz", "a.csv", "a.xml" }, "a.xml")]
    [InlineData(new[] { "a.zzz", "a.csv" }, "a.csv")]
    [InlineData(new[] { "a.png", "a.bytes" }, "a.bytes")]
    public void Text_lookup_prefers_json_txt_xml_then_any_other_extension_but_never_an_image(string[] files, string expected)
    {
        // Each file contains its own name, so the loaded text tells which one was picked. In the
        // case with a.zzz and a.csv, a.zzz is written first, so creation order can't explain the
        // result.
        foreach (var file in files) temp.Write("Resources/" + file, file);

        Assert.Equal(expected, store.Load<TextAsset>("a")?.text);
    }

    [Fact]
    public void Settings_record_is_read_from_json_with_fields_enums_as_numbers_and_nested_records()
    {
        // The comment and the trailing comma are deliberate: hand-edited files with either must
        // still load. The .txt file of the same name holds no JSON, so picking it would fail.
        temp.Write("Resources/Data/PlayerProgression_01.json",
            """
            // tuned by hand
            { "currentLevelId": 3, "thresholds": [2, 5, 9], "kind": 1,
              "waves": [ { "delay": 1.5, "name": "first" } ], }
            """);
        temp.Write("Resources/Data/PlayerProgression_01.txt", "not this one");

        var record = store.Load<Progression>("Data/PlayerProgression_01");

        Assert.NotNull(record);
        Assert.Equal(3, record.currentLevelId);
        Assert.Equal([2, 5, 9], record.thresholds);
        Assert.Equal(Kind.Boss, record.kind);
        Assert.Equal(1.5f, Assert.Single(record.waves).delay);
        Assert.Equal("first", record.waves[0].name);
    }

    [Fact]
    public void Settings_record_member_names_are_case_sensitive()
    {
        temp.Write("Resources/p.json", """{ "CurrentLevelId": 7 }""");

        Assert.Equal(1, store.Load<Progression>("p")!.currentLevelId);
    }

    /// <summary>
    /// A file holding just "null" is valid JSON but gives no record, so it has to be reported like
    /// a broken one.
    /// </summary>
    [Theory]
    [InlineData("{ \"currentLevelId\": ")]
    [InlineData("{ \"currentLevelId\": \"three\" }")]
    [InlineData("null")]
    [InlineData("")]
    public void Broken_settings_record_returns_null_with_one_error_naming_the_path(string json)
    {
        var name = "broken-" + Guid.NewGuid().ToString("N");
        temp.Write($"Resources/{name}.json", json);
        using var log = new LogCapture();

        Assert.Null(store.Load<Progression>(name));
        Assert.Equal(1, Count(log, LogLevel.Error, name));
    }

    [Fact]
    public void Missing_resource_returns_null_and_logs_one_error_naming_the_path()
    {
        var name = "Lang/Klingon/missing-" + Guid.NewGuid().ToString("N");
        using var log = new LogCapture();

        Assert.Null(store.Load<TextAsset>(name));
        Assert.Null(store.Load<Progression>(name));

        // Two failed loads give two errors, one per call. The count is repeated after Exists to
        // show that asking about a missing name adds none.
        Assert.Equal(2, Count(log, LogLevel.Error, name));
        Assert.False(store.Exists<TextAsset>(name));
        Assert.Equal(2, Count(log, LogLevel.Error, name)); // Exists asks, it does not complain
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Lang/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("./secret")]
    [InlineData("/secret")]
    [InlineData("\\secret")]
    [InlineData("C:/secret")]
    [InlineData("//server/share/secret")]
    [InlineData("Lang//secret")]
    [InlineData("Lang/")]
    [InlineData("sec\0ret")]
    [InlineData("")]
    public void Paths_that_could_leave_the_root_are_refused_with_one_error(string path)
    {
        // A file named secret exists both outside and inside the root, so a path that was
        // normalised instead of refused could find one and fail the test.
        temp.Write("secret.txt", "outside the root");
        temp.Write("Resources/secret.txt", "inside");
        using var log = new LogCapture();

        Assert.Null(store.Load<TextAsset>(path));
        Assert.False(store.Exists<TextAsset>(path));

        var errors = log.Entries.Where(e => e.Level == LogLevel.Error && e.Message.StartsWith("Resources:") &&
                                            e.Message.Contains("refused") && e.Message.Contains($"\"{LogText.Escape(path)}\"")).ToArray();
        // One error from Load and one from Exists. Unlike a missing name, a refused path is logged
        // by Exists too. The path is compared in escaped form because one case contains a NUL.
        Assert.Equal(2, errors.Length);
    }

    [Fact]
    public void Absolute_path_to_an_existing_file_is_refused()
    {
        var outside = temp.Write("secret.txt", "outside the root");

        // The extension is removed because lookups add it themselves; left on, the load could fail
        // merely for want of a match.
        Assert.Null(store.Load<TextAsset>(Path.ChangeExtension(outside, null)));
    }

    [Fact]
    public void Symbolic_links_may_point_inside_the_root_but_not_outside_it()
    {
        temp.Write("Outside/secret.txt", "outside the root");
        temp.Write("Resources/Real/inside.txt", "inside");
        // Failure to make the first link means that links aren't available here, so the test ends.
        // Once one has worked, the others must work too, or the checks below would pass for the
        // wrong reason.
        if (!TryLink(temp.Combine("Resources", "escape.txt"), temp.Combine("Outside", "secret.txt"), directory: false)) return;
        Assert.True(TryLink(temp.Combine("Resources", "EscapeDir"), temp.Combine("Outside"), directory: true));
        // A relative target is resolved from the folder that holds the link, so this one leads to
        // Resources/Real/inside.txt.
        Assert.True(TryLink(temp.Combine("Resources", "alias.txt"), Path.Combine("Real", "inside.txt"), directory: false));
        Assert.True(TryLink(temp.Combine("Resources", "AliasDir"), temp.Combine("Resources", "Real"), directory: true));
        // A link in the middle of the chain: inside the root, pointing at a link that leaves it.
        Assert.True(TryLink(temp.Combine("Resources", "Real", "hop.txt"), Path.Combine("..", "escape.txt"), directory: false));
        using var log = new LogCapture();

        Assert.Null(store.Load<TextAsset>("escape"));
        Assert.Null(store.Load<TextAsset>("EscapeDir/secret"));
        Assert.Null(store.Load<TextAsset>("Real/hop"));
        // Counted before LoadAll runs, so that anything it logs about the same links doesn't
        // change the number.
        Assert.Equal(3, Count(log, LogLevel.Error, "outside the resource folder"));
        Assert.Equal("inside", store.Load<TextAsset>("alias")?.text);
        Assert.Equal("inside", store.Load<TextAsset>("AliasDir/inside")?.text);
        Assert.DoesNotContain(store.LoadAll<TextAsset>(""), asset => asset.text == "outside the root");
    }

    /// <summary>
    /// Guards against comparing a file's resolved path with the root's unresolved one, which would
    /// make every file here look as if it lay outside.
    /// </summary>
    [Fact]
    public void Root_reached_through_a_symbolic_link_still_serves_its_files()
    {
        temp.Write("Real/Resources/a.txt", "through the link");
        if (!TryLink(temp.Combine("Linked"), temp.Combine("Real", "Resources"), directory: true)) return;

        Assert.Equal("through the link", new ResourceStore(temp.Combine("Linked")).Load<TextAsset>("a")?.text);
    }

    [Fact]
    public void Image_asset_reads_the_png_size_and_keeps_the_file_bytes()
    {
        var png = Png(width: 3, height: 5);
        temp.Write("Resources/Lang/English/icon.png", png);
        // The same name exists as an image and as text, so the requested type has to decide which
        // file is read.
        temp.Write("Resources/Lang/English/icon.json", "{}");

        var image = store.Load<ImageAsset>("Lang/English/icon");

        Assert.NotNull(image);
        Assert.Equal((3, 5), (image.width, image.height));
        Assert.Equal(png, image.bytes);
        Assert.Equal("{}", store.Load<TextAsset>("Lang/English/icon")?.text);
    }

    [Fact]
    public void File_that_is_not_a_png_is_refused_as_an_image()
    {
        var name = "fake-" + Guid.NewGuid().ToString("N");
        // The text is longer than the header built by Png, so the refusal has to come from the
        // content and not from a short read.
        temp.Write($"Resources/{name}.png", "GIF89a, not a png at all, long enough to look like a header");
        using var log = new LogCapture();

        Assert.Null(store.Load<ImageAsset>(name));
        Assert.Equal(1, Count(log, LogLevel.Error, name));
    }

    [Fact]
    public void Load_all_lists_a_folder_and_its_sub_folders_in_path_order_and_skips_other_types()
    {
        temp.Write("Resources/Lang/b.txt", "b");
        temp.Write("Resources/Lang/a.xml", "a");
        temp.Write("Resources/Lang/German/c.txt", "c");
        temp.Write("Resources/Lang/flag.png", Png(1, 1));
        temp.Write("Resources/other.txt", "not in the folder");

        var texts = store.LoadAll<TextAsset>("Lang");

        // The order is by character code: the capital G of German sorts before the small a and b,
        // so the subfolder comes first.
        Assert.Equal(["Lang/German/c", "Lang/a", "Lang/b"], texts.Select(t => t.name));
        Assert.Single(store.LoadAll<ImageAsset>("Lang"));
        // An empty path means the whole root for LoadAll, whereas Load refuses it.
        Assert.Equal(4, store.LoadAll<TextAsset>("").Length); // the three in Lang and the one at the root
    }

    /// <summary>
    /// Builds only the start of a PNG, with width and height written big-endian at offsets 16 and
    /// 20. No image data follows, so it serves readers that need the size but is not a complete
    /// picture.
    /// </summary>
    static byte[] Png(int width, int height)
    {
        byte[] header = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
                         0, 0, 0, 0, 0, 0, 0, 0, 8, 6, 0, 0, 0, 0, 0, 0, 0];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(20), height);
        return header;
    }

    // Creating links needs a privilege on some Windows set-ups; there the link tests have nothing to check.
    static bool TryLink(string link, string target, bool directory)
    {
        // Only I/O and permission failures count as "links not available"; any other exception
        // still fails the test.
        try
        {
            if (directory) Directory.CreateSymbolicLink(link, target);
            else File.CreateSymbolicLink(link, target);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Creates a named pipe and returns 0 on success. It is a Unix call, so the test checks for
    /// Linux before reaching it.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    [Fact]
    public void A_named_pipe_in_the_content_folder_is_refused_at_once()
    {
        if (!OperatingSystem.IsLinux()) return;
        var pipe = temp.Combine("Resources", "pipe.txt");
        // The mode is octal: 600 means read and write for the owner only, which is 384 in decimal.
        Assert.Equal(0, mkfifo(pipe, Convert.ToUInt32("600", 8)));
        using var log = new LogCapture();
        TextAsset? loaded = null;
        // Opening a pipe for reading blocks until someone opens it for writing, so the load runs
        // on its own thread and the test can time out. As a background thread it can't keep the
        // process alive.
        var load = new Thread(() => loaded = store.Load<TextAsset>("pipe")) { IsBackground = true };
        load.Start();
        try
        {
            // Join also makes it valid to read what the other thread stored in loaded.
            Assert.True(load.Join(TimeSpan.FromSeconds(5)), "the load hangs on the pipe");
            Assert.Null(loaded);
            Assert.Equal(1, Count(log, LogLevel.Error, "not a regular file"));
        }
        finally
        {
            // Opening the writing end releases a load stuck in open(), so the test process can end.
            if (load.IsAlive) using (new FileStream(pipe, FileMode.Open, FileAccess.Write)) { }
        }
    }

    [Fact]
    public void A_link_swapped_while_loading_never_serves_a_file_outside_the_root()
    {
        temp.Write("Outside/item.txt", "outside the root");
        temp.Write("Resources/Real/item.txt", "inside");
        var link = temp.Combine("Resources", "item.txt");
        if (!TryLink(link, temp.Combine("Resources", "Real", "item.txt"), directory: false)) return;
        using var log = new LogCapture();

        // One thread keeps replacing the link (atomically, by renaming a fresh one over it) between a
        // target inside the root and one outside, while this thread loads through it.
        using var stop = new CancellationTokenSource();
        var swapper = new Thread(() =>
        {
            // Even rounds point the link outside and odd ones inside, starting with outside. The
            // new link is made under a second name, since creating it over an existing one would
            // fail; the rename then replaces the old link in one step.
            for (var i = 0; !stop.IsCancellationRequested; i++)
            {
                var fresh = link + ".next";
                File.Delete(fresh);
                File.CreateSymbolicLink(fresh, i % 2 == 0 ? temp.Combine("Outside", "item.txt") : temp.Combine("Resources", "Real", "item.txt"));
                File.Move(fresh, link, overwrite: true);
            }
        });
        swapper.Start();
        var escaped = 0;
        var served = 0;
        try
        {
            for (var i = 0; i < 5_000; i++)
            {
                // Null is an acceptable answer here, because a load may meet the link while it
                // points outside, so it raises neither counter.
                var text = store.Load<TextAsset>("item")?.text;
                if (text == "outside the root") escaped++;
                if (text == "inside") served++;
            }
        }
        finally
        {
            stop.Cancel();
            // Waits for the thread to finish before the token source is disposed and the temporary
            // folder is deleted, as it uses both.
            swapper.Join();
        }

        Assert.Equal(0, escaped);
        // Without this check, a store that refused every load would pass.
        Assert.True(served > 0, "the link was followed while it pointed inside");
    }
}
