// Harnesses: the inputs that come from outside the code, each with its seeds and the outcome it must meet.
// Every target is the code the game itself runs on that input: the saved-progress loader over the
// encrypted settings, the colour string readers, the resource store with the data files' consumers, the
// PNG decoder and the settings store. A documented error (a logged message with a fallback) is a pass.
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Engine.Content;
using Engine.Mathematics;
using Engine.Rendering;
using Quillmere.Content;
using Quillmere.Core;
using Quillmere.Lang;
using Quillmere.Tools;
using Quillmere.Autoplay;
using Engine;
using Engine.Desktop.Hosting;
using Engine.Services;

namespace Fuzzing;

/// <summary>
/// A factory method builds each harness, and its Target closes over the stores and folder made
/// there, so successive inputs share them. FuzzRunner waits for one input before it starts the
/// next, which lets a target rewrite the same file. The returned bool only feeds the count of
/// inputs taken as valid; a failure needs an exception, a hang or too much memory. Folders must
/// stay separate per harness, because Cleanup deletes the whole folder.
/// </summary>
public static class Harnesses
{
    /// <summary>Every harness, working in folders under <paramref name="workFolder"/>.</summary>
    public static FuzzHarness[] All(string workFolder) =>
    [
        DataStorerText(Path.Combine(workFolder, "datastorer")),
        ColourStrings(),
        DataFile<WaveList>(Path.Combine(workFolder, "waves"), WaveList.ResourceName, UseWaves),
        DataFile<PlayerProgression>(Path.Combine(workFolder, "progression"), PlayerProgression.ResourceName, UseProgression),
        DataFile<UpgradeSettingsDatabase>(Path.Combine(workFolder, "upgrades"), GameData.UpgradesResourceName, UseUpgrades),
        Png(),
        SettingsFile(Path.Combine(workFolder, "settings")),
        LanguageFile(Path.Combine(workFolder, "lang")),
        DataFilesInPlay(Path.Combine(workFolder, "play")),
    ];

    static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
    static byte[][] Utf8All(params string[] texts) => [.. texts.Select(Utf8)];
    /// <summary>
    /// Writes no byte order mark and replaces invalid bytes instead of throwing, so any mutated
    /// input still becomes a text.
    /// </summary>
    static readonly UTF8Encoding Lenient = new(false, false);

    static readonly byte[][] JsonTokens = Utf8All(
        "null", "true", "false", "0", "-1", "1e39", "-1e39", "1e400", "2147483648", "-2147483649", "NaN", "\"NaN\"", "\"Infinity\"",
        "\"\\u0000\"", "\"\\uD800\"", "{}", "[]", "{", "}", "[", "]", ",", ":", "\"", "/*", "*/", "//", "\n",
        "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[", "\"X\":", "\"Y\":", "1.5", "0.0000001");

    // ---- saved progress ----

    static FuzzHarness DataStorerText(string folder)
    {
        var store = new SettingsStore(folder);
        var settings = new EncryptedSettings(store, "fuzz key");
        return new FuzzHarness
        {
            Name = "dataStorer",
            Seeds = Utf8All("{\"currentLevelId\":1}", "null", "{\"currentLevelId\": 7, \"extra\": [1, 2]}", "{\"currentLevelId\": 2147483647}",
                            "[1]", "\"text\"", "{ /* a comment */ \"currentLevelId\": 3, }", "{\"currentLevelId\":{\"a\":1}}"),
            Tokens = [.. JsonTokens, .. Utf8All("\"currentLevelId\"")],
            MaxLength = 8 * 1024,
            Target = input =>
            {
                var text = Lenient.GetString(input);
                // Half the inputs as the game would store them, half as a damaged stored entry (the sealed text itself).
                if (input.Length % 2 == 0) settings.SetString(DataStorer.EntryName, text);
                else store.SetString(settings.StoredName(DataStorer.EntryName), text);
                // Whatever is stored, the loader owes a record, so null counts as a wrong result.
                // The text null has a known answer: its four bytes take the even path and must
                // give CurrentLevel 1.
                var record = DataStorerLoader.Load(settings) ?? throw new FuzzFailure("the loader returned no record");
                if (text == "null" && input.Length % 2 == 0 && record.CurrentLevel != 1) throw new FuzzFailure("\"null\" did not give the defaults");
                return input.Length % 2 == 0 && IsJsonObject(text);
            },
            Cleanup = () => TryDelete(folder),
        };
    }

    /// <summary>
    /// Decides only whether an input counts as valid, not whether it fails. Comments and trailing
    /// commas are allowed, so the seed with both counts as an object, while [1] parses and still
    /// gives false.
    /// </summary>
    static bool IsJsonObject(string text)
    {
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(text, new System.Text.Json.JsonDocumentOptions
            { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return document.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object;
        }
        catch (System.Text.Json.JsonException) { return false; }
    }

    // ---- colour strings ----

    static FuzzHarness ColourStrings() => new()
    {
        Name = "colour strings",
        Seeds = Utf8All("#FF8000", "#FF80000A", "XFF8000", "#ff8000", "#G08000", "", "#FFF", "#00000000", "\u00e9123456"),
        Tokens = Utf8All("#", "F", "A", "0", "9", "a", "G", " ", "\u00ff", "\ud83d\ude00", "\u0000"),
        MaxLength = 16,
        Generate = random =>
        {
            const string alphabet = "#0123456789ABCDEFabcdefG :\u00e9\u0000";
            // These are the two lengths the readers accept, # with six or eight digits. Generated
            // inputs do not pass through the mutator, so the 18 bytes of a nine-character string
            // are not held to MaxLength.
            var chars = new char[random.Next(2) == 0 ? 7 : 9];
            for (var i = 0; i < chars.Length; i++) chars[i] = random.Next(20) == 0 ? (char)random.Next(0x10000) : alphabet[random.Next(alphabet.Length)];
            return Encoding.Unicode.GetBytes(chars);
        },
        Target = input =>
        {
            // Bytes as UTF-16 code units, so lone surrogates and any character reach the readers.
            var text = new string(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, char>(input.AsSpan(0, input.Length & ~1)));
            // Both readers get the same text, so a string of seven characters also checks that the
            // RGBA reader falls back, and one of nine that the RGB reader does.
            Check(text, ColorUtility.RGBToColor(text), 7);
            Check(text, ColorUtility.RGBAToColor(text), 9);
            return text.Length is 7 or 9;
        },
    };

    // What the readers must give, worked out independently of them.
    static void Check(string text, Color32 actual, int length)
    {
        // Only 0 to 9 and upper-case A to F have a value; anything else, lower case included,
        // counts as 0. So #G08000 gives (0, 128, 0, 255), and so does #ff8000.
        static byte Digit(char c) => c is >= '1' and <= '9' ? (byte)(c - '0') : c is >= 'A' and <= 'F' ? (byte)(c - 'A' + 10) : (byte)0;
        // Two digits reach at most 16 * 15 + 15 = 255, so the cast loses nothing.
        static byte Pair(string s, int i) => (byte)(16 * Digit(s[i]) + Digit(s[i + 1]));
        // A text of the wrong length must give opaque black. The first character is not examined:
        // XFF8000 reads as (255, 128, 0, 255), just like #FF8000.
        var expected = text.Length != length ? new Color32(0, 0, 0, 255)
            : new Color32(Pair(text, 1), Pair(text, 3), Pair(text, 5), length == 9 ? Pair(text, 7) : (byte)255);
        if (!actual.Equals(expected)) throw new FuzzFailure($"\"{LogText.Escape(text)}\" read as {actual}, not {expected}");
        // Only the form with alpha is written back and read again, and only when the text had its
        // length; otherwise the fallback colour would be tested over and over.
        if (length == 9 && text.Length == 9 && !ColorUtility.RGBAToColor(ColorUtility.ColorToRGBA(actual)).Equals(actual))
            throw new FuzzFailure($"{actual} does not survive writing and reading");
    }

    // ---- the data files under Resources ----

    static FuzzHarness DataFile<T>(string folder, string resourceName, Action<T> use) where T : class
    {
        var store = new ResourceStore(folder);
        var shipped = Path.Combine(ResourceStore.DefaultRoot, resourceName + ".json");
        // Without a shipped file the harness still runs, on the three small seeds alone.
        byte[][] seeds = File.Exists(shipped) ? [File.ReadAllBytes(shipped)] : [];
        seeds = [.. seeds, .. Utf8All("{}", "null", "[]")];
        return new FuzzHarness
        {
            Name = resourceName,
            Seeds = seeds,
            Tokens = JsonTokens,
            Target = input =>
            {
                // Does nothing when the folder is there; it is needed for the first input, as
                // File.WriteAllBytes does not create folders.
                Directory.CreateDirectory(folder);
                File.WriteAllBytes(Path.Combine(folder, resourceName + ".json"), input);
                var record = store.Load<T>(resourceName); // null with a logged error is the documented outcome
                // No catch surrounds the consumer, so an exception it throws over odd field values
                // reaches the runner as a crash.
                if (record is not null) use(record);
                return record is not null;
            },
            Cleanup = () => TryDelete(folder),
        };
    }

    // The wave list as the spawner reads it: every wave's fields, the speed range drawn from.
    static void UseWaves(WaveList list)
    {
        // A missing array becomes an empty one, and a null entry becomes a default Wave, so
        // neither may fail. The sum below is thrown away; it only makes sure the spawn fields are
        // read.
        var copy = new EnemyWaveSpawner.Wave[list.waves?.Length ?? 0];
        for (var i = 0; i < copy.Length; i++) copy[i] = list.waves![i] is { } wave ? new EnemyWaveSpawner.Wave(wave) : new EnemyWaveSpawner.Wave();
        _ = list.spawnCenter.Length() + list.spawnRadius;
    }

    static void UseProgression(PlayerProgression progression)
    {
        // Building the level from the progression is part of the test, as is reading its values;
        // using disposes it even when a read throws.
        using var level = new PlayerLevel(progression);
        _ = level.Progress + level.Level + level.maxExp;
    }

    static void UseUpgrades(UpgradeSettingsDatabase database)
    {
        var storer = new UpgradesStorer(database);
        foreach (var upgrade in storer.Upgrades)
        {
            // Increase follows the reads, so cost and value are worked out for the starting state
            // and again after one and after two increases.
            for (var i = 0; i < 3; i++)
            {
                _ = upgrade.GetCost() + upgrade.GetValue() + upgrade.GetNextValue();
                upgrade.Increase();
            }
        }
        // Asks for each type the enum defines, whether or not the mutated database holds it; a
        // missing one must not throw.
        foreach (var type in Enum.GetValues<UpgradeType>()) storer.GetUpgrade(type);
        // Comes last, so the database is applied again to a storer whose upgrades have already
        // been raised.
        storer.OnAfterDeserialize(database);
    }

    // One of the three data files mutated, the others as shipped, and ten seconds of autoplay on them: the
    // game must meet whatever loads with its fallbacks, never with an exception in a frame.
    static readonly string[] PlayedFiles = [WaveList.ResourceName, PlayerProgression.ResourceName, GameData.UpgradesResourceName];
    const int PlayedFrames = 600;

    static FuzzHarness DataFilesInPlay(string folder)
    {
        var shipped = PlayedFiles.Select(name => Path.Combine(ResourceStore.DefaultRoot, name + ".json")).Where(File.Exists)
            .Select(File.ReadAllBytes).ToArray();
        return new FuzzHarness
        {
            Name = "data files in play",
            // The first line of a seed names its file, so a mutation of the rest stays with that file.
            Seeds = [.. PlayedFiles.Zip(shipped, (name, bytes) => (byte[])[.. Utf8(name + "\n"), .. bytes])],
            Tokens = JsonTokens,
            AllocationLimit = _ => 1L << 30, // a scene and ten seconds of play; only a runaway counts
            Target = input =>
            {
                // Only the first newline separates; later ones belong to the JSON. An input
                // without one gets an empty name and is turned away below.
                var newline = Array.IndexOf(input, (byte)'\n');
                var name = newline < 0 ? "" : Encoding.UTF8.GetString(input, 0, newline);
                if (!PlayedFiles.Contains(name)) return false; // the mutation hit the file's name: nothing to play
                // Starts from an empty folder, so settings written while playing the previous
                // input do not leak into this one.
                TryDelete(folder);
                var root = Path.Combine(folder, "Resources");
                Directory.CreateDirectory(root);
                // The copies come before the mutated file is written: File.Copy without its
                // overwrite flag throws when the target exists, whereas WriteAllBytes replaces the
                // shipped copy.
                foreach (var file in Directory.GetFiles(ResourceStore.DefaultRoot, "*.json")) File.Copy(file, Path.Combine(root, Path.GetFileName(file)));
                File.WriteAllBytes(Path.Combine(root, name + ".json"), input[(newline + 1)..]);

                // Starting belongs to the process and not to the input, and this target runs many
                // times in one process.
                if (!Product.IsStarted) Product.Start(GameIdentity.Quillmere);
                // The three replacements must be in place before the scene loads, so that the game
                // reads these files and settings. Their using declarations undo them in reverse
                // order when the target ends, also after a failure.
                using var resources = Resources.Use(new ResourceStore(root));
                using var prefs = Prefs.Use(new SettingsStore(Path.Combine(folder, "settings")));
                using var analytics = Analytics.Use(new FileAnalytics(folder, "analytics.jsonl", enabled: false));
                var world = new World(1);
                Scenes.Register(world);
                world.LoadSceneNow(Scenes.Gameplay);
                var bot = new AutoplayBot(Scenes.Gameplay);
                for (var frame = 0; frame < PlayedFrames; frame++)
                {
                    // The bot acts before the step, so its input belongs to the frame about to
                    // run.
                    bot.BeforeFrame(world);
                    world.Step(HostOptions.HeadlessStep);
                }
                // The world counts exceptions met during its frames, so the count has to be turned
                // into a failure here.
                if (world.ExceptionCount > 0) throw new FuzzFailure($"{world.ExceptionCount} exceptions in play with a mutated {name}");
                // Loaded through a new store, so the answer depends on the file on disk and not on
                // what the game's store holds.
                return new ResourceStore(root).Load<object>(name) is not null;
            },
            Cleanup = () => TryDelete(folder),
        };
    }

    // ---- PNG ----

    static FuzzHarness Png()
    {
        // A fixed seed gives the same starting images in each run, which keeps the runner's
        // mutations repeatable.
        var random = new System.Random(5);
        var seeds = new List<byte[]>();
        // The sizes cover a single pixel, odd sides, a square and a tall narrow image.
        foreach (var (w, h) in new[] { (1, 1), (7, 5), (16, 16), (3, 40) })
        {
            var texture = new Texture2D(w, h);
            var pixels = new Color32[w * h];
            for (var i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
            texture.SetPixels32(pixels);
            seeds.Add(texture.EncodeToPNG());
        }
        for (var i = 0; i < 6; i++) seeds.Add(BuildPng(random));
        return new FuzzHarness
        {
            Name = "png",
            Seeds = [.. seeds],
            Tokens = [.. new[] { "IHDR", "PLTE", "tRNS", "IDAT", "IEND", "tEXt", "\u001b[2J" }.Select(Encoding.Latin1.GetBytes),
                      [0xFF, 0xFF, 0xFF, 0xFF], [0x7F, 0xFF, 0xFF, 0xFF], [0x00, 0x00, 0x20, 0x00], [0, 0, 0, 0]],
            Repair = RepairCrcs,
            Generate = BuildPng,
            // The decoder may inflate what the data can hold (zlib expands at most about 1,032 times) into four bytes a pixel.
            AllocationLimit = length => 16L * 1024 * 1024 + 10_000L * length,
            Target = input =>
            {
                var texture = new Texture2D(1, 1);
                // A refusal is an accepted outcome. After a success the pixel count must match the
                // reported size, whatever the damaged header claimed.
                if (!texture.LoadImage(input)) return false;
                if (texture.GetPixels32().Length != texture.width * texture.height)
                    throw new FuzzFailure($"a {texture.width} x {texture.height} texture with {texture.GetPixels32().Length} pixels");
                return true;
            },
        };
    }

    /// <summary>A PNG of random small size, colour type, filters and chunks (sometimes not quite valid).</summary>
    static byte[] BuildPng(System.Random random)
    {
        var width = 1 + random.Next(24);
        var height = 1 + random.Next(24);
        byte[] colourTypes = [0, 2, 3, 4, 6];
        var colourType = random.Next(10) == 0 ? (byte)random.Next(256) : colourTypes[random.Next(colourTypes.Length)];
        // Samples per pixel as PNG defines them: three for RGB, two for grey with alpha, four for
        // RGBA. Palette images, grey ones and invalid types get one.
        var channels = colourType switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 };
        // A row is one filter byte and then its samples at eight bits each: a width of 5 in RGB
        // takes 1 + 15 = 16 bytes.
        var raw = new byte[height * (1 + width * channels)];
        random.NextBytes(raw);
        // Must follow NextBytes, since it overwrites the first byte of each row. PNG has filters 0
        // to 4; about one row in twelve draws from the full byte range instead.
        for (var row = 0; row < height; row++) raw[row * (1 + width * channels)] = (byte)(random.Next(12) == 0 ? random.Next(256) : random.Next(5));
        // The last three bytes, for compression, filter method and interlacing, stay zero, which
        // is the plain case.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        // raw was sized for eight bits, so another depth usually leaves the data too long or too
        // short for the header.
        header[8] = random.Next(10) == 0 ? (byte)random.Next(17) : (byte)8;
        header[9] = colourType;
        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        WriteChunk(file, "IHDR", header);
        // Colour type 3 cannot be decoded without a palette; other types get one now and then. Its
        // length is a multiple of three, for 1 to 256 colours.
        if (colourType == 3 || random.Next(8) == 0)
        {
            var palette = new byte[3 * (1 + random.Next(256))];
            random.NextBytes(palette);
            WriteChunk(file, "PLTE", palette);
        }
        if (random.Next(3) == 0)
        {
            // From 0 to 7 bytes, regardless of what the colour type calls for.
            var transparency = new byte[random.Next(8)];
            random.NextBytes(transparency);
            WriteChunk(file, "tRNS", transparency);
        }
        var zipped = new MemoryStream();
        // The stream has to be disposed before ToArray, because that writes out the last
        // compressed bytes; leaveOpen keeps the memory stream usable.
        using (var z = new ZLibStream(zipped, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        var data = zipped.ToArray();
        // The cut may fall at either end, leaving an empty IDAT chunk. The decoder has to join
        // both parts before inflating.
        var split = random.Next(data.Length + 1);
        WriteChunk(file, "IDAT", data[..split]);
        WriteChunk(file, "IDAT", data[split..]);
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// A chunk is its length, type, body and CRC, with both numbers big-endian. The length counts
    /// the body alone, while the CRC covers type and body. Latin-1 gives one byte a character, so
    /// the type must have four characters.
    /// </summary>
    static void WriteChunk(Stream file, string type, byte[] body)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(number, (uint)body.Length);
        file.Write(number);
        var typed = Encoding.Latin1.GetBytes(type);
        file.Write(typed);
        file.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc([.. typed, .. body]));
        file.Write(number);
    }

    // Fixes the CRC of every chunk that the lengths still delimit, so a mutation is judged by what lies past the checksum.
    static byte[] RepairCrcs(System.Random random, byte[] input)
    {
        // Works on a copy, so the caller's array stays as it was.
        var data = (byte[])input.Clone();
        // Skips the signature of eight bytes. The 12 below is the size of an empty chunk: length,
        // type and CRC at four bytes each.
        var pos = 8;
        while (pos + 12 <= data.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            // Compared as long, so a length above int.MaxValue stops here and the casts below
            // cannot overflow. In 33 bytes at position 8 there is room for 33 - 8 - 12 = 13, just
            // an IHDR body. Chunks after a bad length keep their old CRCs.
            if (length > data.Length - pos - 12) break;
            var crc = Crc(data.AsSpan(pos + 4, 4 + (int)length));
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(pos + 8 + (int)length), crc);
            pos += 12 + (int)length;
        }
        return data;
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // One step for each bit, lowest first, with the reversed CRC-32 polynomial. For n =
            // 128 seven shifts bring c to 1 and the eighth leaves the polynomial itself, so entry
            // 128 is 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes: it starts with all bits set and is inverted at the end, so
    /// no bytes at all give 0. The writer and the repair share it.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    // ---- the settings file ----

    static FuzzHarness SettingsFile(string folder) => new()
    {
        Name = "settings file",
        Seeds = Utf8All(
            """{ "strings": { "currentLang": "English", "enc1:abc": "AAAA" }, "ints": { "coins": 5 }, "floats": { "volume": 0.5, "n": "NaN" } }""",
            """{ "strings": {}, "ints": {}, "floats": {} }""",
            """{ "strings": { "k": "a" }, "ints": { "k": 1 }, "bools": { "b": true }, "version": 3 }""",
            "\uFEFF{ \"floats\": { \"big\": 1e39, \"small\": -1e-50 } }",
            "{}", "null", "[]", ""),
        Tokens = JsonTokens,
        Target = input =>
        {
            // A set-aside copy left by the previous input would be found by the search below and
            // misjudge this one, so the folder is emptied first.
            TryDelete(folder);
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, SettingsStore.FileName), input);
            var store = new SettingsStore(folder);
            _ = store.GetString("currentLang") + store.GetInt("coins") + store.GetFloat("volume");
            // Looked up after the reads and before the write, so it tells how the store met the
            // input itself.
            var setAside = Directory.GetFiles(folder, "*.corrupt-*").Length > 0;
            store.SetString("fuzz", "written");
            // A read-only store is an accepted refusal, so the write is not expected to last.
            if (store.IsReadOnly) return false;
            // A second store has only the file to go by, so this proves that SetString reached the
            // disk without a separate save.
            var again = new SettingsStore(folder);
            if (again.GetString("fuzz") != "written") throw new FuzzFailure("a value written over this file did not read back");
            return !setAside;
        },
        Cleanup = () => TryDelete(folder),
    };

    // ---- language files ----

    static FuzzHarness LanguageFile(string folder)
    {
        var store = new ResourceStore(folder);
        // Has to match the path the reader builds from Localizer.rootPath and the language, or the
        // inputs would not be read.
        var file = Path.Combine(folder, "Lang", "English", "English.xml");
        return new FuzzHarness
        {
            Name = "language XML",
            Seeds = Utf8All(
                "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<strings>\n  <s key=\"a\">Hello</s>\n  <s key=\"b\"/>\n  <s key=\"c\"></s>\n</strings>",
                "<strings><s key=\"rich\">&amp;lt;b&amp;gt;bold&amp;lt;/b&amp;gt; &amp;amp; more</s><!-- a comment --><s key=\"cdata\"><![CDATA[not a text]]></s></strings>",
                "<root><outer key=\"lost\"><inner>nested</inner></outer><s key=\"kept\">\u00e9t\u00e9</s><?pi data?></root>",
                "<strings><s key=\"twice\">1</s><s key=\"twice\">2</s></strings>",
                "<!DOCTYPE strings [<!ENTITY e \"expanded\">]><strings><s key=\"x\">&e;</s></strings>",
                "<strings><s key=\"UpgradeDamage\">Bullet damage</s><s key=\"UpgradeKiss\">Kisses</s><s key=\"UpgradeOrbit\">Orbit</s></strings>"),
            Tokens = Utf8All("<", ">", "</", "/>", "<s key=\"", "key=\"", "\"", "'", "&lt;", "&gt;", "&amp;", "&#0;", "&#x10FFFF;", "&#xD800;", "&e;",
                             "<!DOCTYPE x [<!ENTITY e \"b\">]>", "<![CDATA[", "]]>", "<!--", "-->", "<?pi ?>", "<?xml version=\"1.0\"?>",
                             "xmlns:a=\"urn:a\"", "a:key=\"k\"", "\u00e9", "\uFEFF"),
            MaxLength = 16 * 1024,
            Target = input =>
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, input);
                Dictionary<string, string>? table;
                // The replacement lasts only for the read, and it is also undone when the catch
                // returns early.
                using (Resources.Use(store))
                {
                    // A key named twice is the one error the reader throws by design.
                    try { table = LanguageXmlReader.Read(Localizer.rootPath, Language.English); }
                    catch (LanguageDuplicateKeyException) { return false; }
                }
                if (table is null) return false;
                foreach (var (key, text) in table)
                {
                    // A loaded table may hold empty texts, but no empty key and no null text.
                    if (key.Length == 0 || text is null) throw new FuzzFailure($"the table holds the pair ({LogText.Escape(key)}, {LogText.Escape(text)})");
                }
                return true;
            },
            Cleanup = () => TryDelete(folder),
        };
    }

    /// <summary>
    /// Targets call this too, where a locked file would otherwise count as a crash; from Cleanup,
    /// an exception would cost the runner its report. A folder that cannot be removed is left in
    /// place, while other kinds of exception still pass through.
    /// </summary>
    static void TryDelete(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
