/*
 * Checks that SettingsStore keeps texts and integers across a restart, and that damaged files,
 * failing saves and leftovers do not stop it from working. A restart is played by opening a second
 * store on the same path: it shares no memory with the first, so it can know only what Save put
 * into the file. Tests work in a temporary folder of their own, and the log sink shows what the
 * store reported, or that it stayed silent.
 */
using Brrrista.Platform.Storage;
using CsCheck;

namespace Brrrista.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly MemoryLogSink _log = new();

    string FilePath => _dir["settings.json"];

    /// <summary>
    /// Makes a new store on each call, so calling it again after Save reads the file afresh.
    /// </summary>
    SettingsStore Open() => new(FilePath, _log);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Texts that would upset a format built on lines, "key = value" pairs or careless quoting,
    /// along with control characters, characters outside the basic plane, the empty text and a very
    /// long one.
    /// </summary>
    public static TheoryData<string> OddTexts => new()
    {
        "", " ", "\n", "line one\nline two\r\n", "# not a comment", "key = value", "=", "\"quoted\"", "back\\slash",
        "tab\there", "\0nul", "ü ß € 日本語", "😀🍓", "{\"ints\":{}}", "\u2028\u2029", new string('x', 10_000),
    };

    [Theory]
    [MemberData(nameof(OddTexts))]
    public void Odd_texts_survive_a_restart_as_keys_and_values(string text)
    {
        var store = Open();
        store.SetString(text, text);
        // The number goes under a different key because a key holds one type; under the same key
        // it would replace the text.
        store.SetInt(text + "#n", -123456789);
        store.Save();

        var again = Open();
        Assert.Equal(text, again.GetString(text, "missing"));
        Assert.Equal(-123456789, again.GetInt(text + "#n"));
        // Reading back a good file must not log anything.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Any_valid_text_and_integer_survives_a_restart()
    {
        // Valid UTF-16 only: a lone surrogate half has no UTF-8 form (documented on the store).
        var piece = Gen.OneOf(
            Gen.Char.Where(c => !char.IsSurrogate(c)).Select(c => c.ToString()),
            Gen.OneOf("\n", "\r", "#", "=", "\"", "\\", "\0", "😀", "ü", " "));
        // Joins 0 to 12 pieces, so the empty text occurs too, as key and as value.
        var text = piece.Array[0, 12].Select(string.Concat);
        var entries = Gen.Select(text, Gen.Int, text).Array[0, 8];

        entries.Sample(list =>
        {
            // Samples run on several threads: one file each.
            var file = _dir[Guid.NewGuid().ToString("N")];
            var store = new SettingsStore(file, _log);
            // The dictionaries keep the last value of a key that is drawn twice, which is what the
            // store must do as well.
            var expectedInts = new Dictionary<string, int>();
            var expectedStrings = new Dictionary<string, string>();
            foreach (var (key, number, value) in list)
            {
                // The prefixes keep numbers and texts apart. Without them equal keys would
                // collide, and the later type would push out the earlier one.
                store.SetInt("i:" + key, number);
                store.SetString("s:" + key, value);
                expectedInts["i:" + key] = number;
                expectedStrings["s:" + key] = value;
            }
            store.Save();

            var again = new SettingsStore(file, _log);
            // The defaults are chosen to differ from the expected value: ~n is never n, and the
            // text plus "?" is longer than the text. A lost key therefore cannot pass as a match.
            return expectedInts.All(p => again.GetInt(p.Key, ~p.Value) == p.Value)
                && expectedStrings.All(p => again.GetString(p.Key, p.Value + "?") == p.Value);
        }, iter: 200);
    }

    [Fact]
    public void A_key_holds_one_type_and_the_other_type_reads_as_the_default()
    {
        var store = Open();
        store.SetString("level", "5");
        // The text "5" is not converted to a number; the caller's default of 7 comes back.
        Assert.Equal(7, store.GetInt("level", 7));
        Assert.Equal("5", store.GetString("level"));

        // Setting the other type replaces the entry, and the reopened store below must agree.
        store.SetInt("level", 3);
        Assert.Equal("none", store.GetString("level", "none"));
        store.Save();

        var again = Open();
        Assert.Equal(3, again.GetInt("level"));
        Assert.Equal("none", again.GetString("level", "none"));
        Assert.True(again.HasKey("level"));

        again.DeleteKey("level");
        Assert.False(again.HasKey("level"));
        Assert.Equal(9, again.GetInt("level", 9));
    }

    [Fact]
    public void Writes_are_read_at_once_but_reach_the_file_only_on_save()
    {
        var store = Open();
        store.SetInt("sound", 1);
        Assert.Equal(1, store.GetInt("sound"));
        Assert.False(File.Exists(FilePath));
        // A second store sees no key, so the value was in the first store's memory alone.
        Assert.False(Open().HasKey("sound"));

        store.Save();
        store.SetInt("sound", 0);
        // The 0 was set after the save, so the file still holds 1.
        Assert.Equal(1, Open().GetInt("sound"));
    }

    [Fact]
    public void Save_replaces_the_file_and_leaves_no_temporary_file()
    {
        var store = Open();
        store.SetString("name", "first");
        store.Save();
        store.SetString("name", "second");
        store.Save();

        Assert.Equal([FilePath], Directory.GetFiles(_dir.Path));
        Assert.Equal("second", Open().GetString("name"));
    }

    /// <summary>
    /// Covers an empty file, JSON that is cut off, a wrong root, values of the wrong type, null, a
    /// number beyond the int range (99999999999 is above 2147483647), text that is not JSON, and a
    /// file that is too large.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "",
        "{ \"ints\": { \"a\": 1 ",
        "[1, 2, 3]",
        "{\"ints\": {\"a\": \"one\"}}",
        "{\"ints\": {\"a\": 1.5}}",
        "{\"ints\": {\"a\": 99999999999}}",
        "{\"strings\": [\"a\"]}",
        "{\"strings\": {\"a\": null}}",
        "sound=1\nmusic=0\n",
        "\u0089PNG\r\n\u001a\n\0\0\0\rIHDR\u00ff\ufffe",
        // Settings padded to megabytes are no settings file, however well formed.
        new string(' ', 2 * 1024 * 1024) + "{\"ints\": {\"a\": 1}}",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_and_the_store_starts_from_defaults(string content)
    {
        File.WriteAllText(FilePath, content);

        var store = Open();

        // Several rows contain a key "a", and in the oversized one it is even well formed, so
        // nothing may be salvaged from a rejected file.
        Assert.False(store.HasKey("a"));
        Assert.Equal(4, store.GetInt("a", 4));
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "settings.json.damaged-*"));
        // The content is moved aside unchanged, and the one log line names the new file so that it
        // can be found.
        Assert.Equal(content, File.ReadAllText(aside));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(Path.GetFileName(aside), line, StringComparison.Ordinal);

        // The path is free again after the move, so the same store can save and a new one can read
        // it.
        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, Open().GetInt("a"));
    }

    [Fact]
    public void A_failing_save_is_logged_not_thrown()
    {
        // The "folder" of the settings file is a file, so nothing can be written there.
        var blocker = _dir["blocker"];
        File.WriteAllText(blocker, "");
        var store = new SettingsStore(Path.Combine(blocker, "settings.json"), _log);
        store.SetInt("a", 1);

        store.Save();

        Assert.True(_log.Contains("could not be saved"));
        // The value stays readable in memory although it could not be written.
        Assert.Equal(1, store.GetInt("a"));
    }

    [Fact]
    public void Leftover_temporary_files_of_killed_saves_are_removed_and_saves_reuse_one_name()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Save();
        // What saves killed before their rename leave: today's name and the one older builds used.
        File.WriteAllText(FilePath + ".tmp", "{ half");
        File.WriteAllText(FilePath + ".0123456789abcdef0123456789abcdef.tmp", "{ half");
        // Ends in .tmp but does not begin with the name of the settings file, so the clean-up must
        // leave it alone.
        File.WriteAllText(_dir["notes.tmp"], "not ours");

        var reopened = Open();
        reopened.SetInt("a", 2);
        reopened.Save();
        reopened.Save();

        // Both sides are sorted because GetFiles promises no order. Two saves in a row have left
        // no temporary file either.
        Assert.Equal(new[] { FilePath, _dir["notes.tmp"] }.Order(), Directory.GetFiles(_dir.Path).Order());
        Assert.Equal(2, Open().GetInt("a"));
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read_as_the_same_file()
    {
        // The three bytes are the UTF-8 byte order mark. The stored 0 differs from the default of
        // 1 used below, so reading 0 proves that the file was understood.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{\"ints\": {\"MusicOn\": 0}}"u8.ToArray()]);

        var store = Open();

        Assert.Equal(0, store.GetInt("MusicOn", 1));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_set_aside_and_saves_work_again()
    {
        // A folder under the file's name would block reading and saving alike. It holds a file, so
        // that the test can tell moving it from deleting it.
        Directory.CreateDirectory(FilePath);
        File.WriteAllText(Path.Combine(FilePath, "inside.txt"), "kept");

        var store = Open();
        store.SetInt("a", 3);
        store.Save();

        Assert.Equal(3, Open().GetInt("a"));
        var aside = Assert.Single(Directory.GetDirectories(_dir.Path, "settings.json.damaged-*"));
        // The folder was renamed with its content intact.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        Assert.Contains(_log.Lines, l => l.Contains("was a folder", StringComparison.Ordinal));
    }
}
