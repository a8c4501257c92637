/*
 * Checks the SQLite-backed save store: typed values under text keys, kept in one file in a data
 * folder. Most tests save through one store, dispose it and reopen the folder, so that the values
 * come from the file and not from the store's memory. Some look past the store, with their own
 * SQLite connection to the rows or the data version, or with its Writes counter, to show what
 * reached the file and what was skipped. The last test damages the file before opening it.
 */
using Microsoft.Data.Sqlite;

namespace Sinkhole.Engine.Tests.Storage;

public class SaveFileStoreTests
{
    [Fact]
    public void EveryTypeRoundTripsThroughAReopenedFile()
    {
        using var dir = new TempDataDir();
        // The extra 1234 ticks are 123.4 microseconds, which a format with only milliseconds would
        // lose.
        var when = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc).AddTicks(1234);
        // Holds a zero byte and 255, so a store that handled images as text would cut or change
        // them.
        byte[] png = { 0x89, 0x50, 0x4E, 0x47, 0, 1, 2, 255 };
        using (var s = new SaveFileStore(dir.Path))
        {
            Assert.True(s.SetInt("int", -5));
            // Too large for an int and not exactly representable as a double, so the value must
            // pass through as a 64-bit integer.
            s.SetLong("long", long.MaxValue - 3);
            s.SetText("text", "héllo 'quoted' \"text\"");
            s.SetBool("bool", true);
            s.SetDateTime("date", when);
            s.SetDouble("double", 0.1);
            s.SetIntList("list", new[] { 3, -1, 7 });
            s.SetImage("image", png);
        }
        // The first store is already disposed here, so each value below has to come from the file.
        using var r = new SaveFileStore(dir.Path);
        Assert.True(r.TryGetInt("int", out int i) && i == -5);
        Assert.True(r.TryGetLong("long", out long l) && l == long.MaxValue - 3);
        Assert.True(r.TryGetText("text", out string t) && t == "héllo 'quoted' \"text\"");
        Assert.True(r.TryGetBool("bool", out bool b) && b);
        Assert.True(r.TryGetDateTime("date", out var d));
        Assert.Equal(when, d);
        // DateTime equality ignores Kind, so it needs a check of its own.
        Assert.Equal(DateTimeKind.Utc, d.Kind);
        Assert.True(r.TryGetDouble("double", out double x) && x == 0.1);
        Assert.True(r.TryGetIntList("list", out var list));
        Assert.Equal(new[] { 3, -1, 7 }, list);
        Assert.True(r.TryGetImage("image", out var img));
        Assert.Equal(png, img);
    }

    // every save runs through one statement kept prepared and one text buffer kept between saves: a long
    // text grows the buffer, a short one after it must not carry the long one's tail, and values of other
    // types in between must bind as themselves
    [Fact]
    public void SavesThroughTheKeptStatementStoreExactlyEachValue()
    {
        using var dir = new TempDataDir();
        // One repeat is 7 UTF-16 units but 12 UTF-8 bytes, so the whole is 2800 units and 4800
        // bytes; a buffer sized by character count would be too small.
        string longText = string.Concat(Enumerable.Repeat("星-é-😀-", 400)); // several KB of multi-byte UTF-8
        // Key "a" goes from long to one letter to 333 units, with other keys and ints in between.
        // The cut at 333 is 47 full repeats plus 4 units, which ends just before the emoji and so
        // does not split its surrogate pair.
        var saves = new (string Key, object Value)[]
        {
            ("a", longText), ("b", "short"), ("a", "x"), ("n", 12), ("c", ""), ("d", "日本語のテキスト"),
            ("n", -7), ("a", longText[..333]), ("e", "tab\tquote'\"end"),
        };
        var expected = new Dictionary<string, object>();
        using (var s = new SaveFileStore(dir.Path))
        {
            foreach (var (key, value) in saves)
            {
                Assert.True(value is int n ? s.SetInt(key, n) : s.SetText(key, (string)value));
                // A later save of a key replaces the earlier one, so nine saves leave six expected
                // entries.
                expected[key] = value;
            }
        }
        using (var r = new SaveFileStore(dir.Path))
            foreach (var (key, value) in expected)
            {
                if (value is int n) Assert.True(r.TryGetInt(key, out int got) && got == n, key);
                else Assert.True(r.TryGetText(key, out string got) && got == (string)value, key);
            }
        // as stored in the file, read without the store
        using var c = new SqliteConnection($"Data Source={dir.File(SaveFileStore.FileName)};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // typeof gives SQLite's own storage class, which shows whether an int was bound as an
        // integer or as text.
        cmd.CommandText = "SELECT key, value, typeof(value) FROM entries;";
        using var rows = cmd.ExecuteReader();
        int seen = 0;
        while (rows.Read())
        {
            // A row under an unexpected key throws here, and the count after the loop catches
            // missing rows.
            var want = expected[rows.GetString(0)];
            Assert.Equal(want is int ? "integer" : "text", rows.GetString(2));
            // SQLite integers come back as long, and a boxed int never equals a boxed long, so the
            // expected value is widened first.
            Assert.Equal(want is int n ? (object)(long)n : want, rows.GetValue(1));
            seen++;
        }
        Assert.Equal(expected.Count, seen);
    }

    // a text saved as UTF-8 keeps one buffer per key that later saves write over: each read, the file and a
    // queued or replaced value must still see the text of its own save
    [Fact]
    public void TextsSavedAsUtf8ReadBackAsTexts_AndTheSameTextAgainWritesNothing()
    {
        using var dir = new TempDataDir();
        static byte[] U(string s) => System.Text.Encoding.UTF8.GetBytes(s);
        string big = string.Concat(Enumerable.Repeat("{\"stars\":3,\"name\":\"Größe ☆\"},", 60));
        using (var s = new SaveFileStore(dir.Path))
        {
            // The order makes the key's buffer grow, shrink, become empty and fill again with
            // multi-byte text.
            foreach (var text in new[] { "first", big, "short again", "", "日本" })
            {
                Assert.True(s.SetTextUtf8("t", U(text)));
                Assert.True(s.TryGetText("t", out string got) && got == text);
                // Taken after the first save, so the two repeats below, as UTF-8 and as a string,
                // must leave the counter where it is.
                int writes = s.Writes;
                s.SetTextUtf8("t", U(text));
                s.SetText("t", text); // the same text as a string
                Assert.Equal(writes, s.Writes);
            }
            s.SetText("t", "plain"); // a string save replaces the UTF-8 one, and back
            Assert.True(s.TryGetText("t", out string plain) && plain == "plain");
            s.SetTextUtf8("t", U(big));
            // Saved right after the big text under another key; if the two shared a buffer, "t"
            // would read back wrong after reopening.
            s.SetTextUtf8("other", U("x"));
            // Saving as UTF-8 does not create a kind of its own, so readers see an ordinary text.
            Assert.Equal(StoredKind.Text, s.KindOf("t"));
        }
        using (var r = new SaveFileStore(dir.Path))
        {
            Assert.True(r.TryGetText("t", out string t) && t == big);
            Assert.True(r.TryGetText("other", out string o) && o == "x");
            // loaded as a string from the file: the same text as UTF-8 is recognised and not written
            int writes = r.Writes;
            r.SetTextUtf8("t", U(big));
            Assert.Equal(writes, r.Writes);
        }
    }

    [Fact]
    public void SavingTheStoredValueAgain_WritesNothing_ButAChangeOrAnotherTypeIsWritten()
    {
        using var dir = new TempDataDir();
        using (var s = new SaveFileStore(dir.Path))
        {
            s.SetInt("n", 3);
            s.SetText("t", "a");
            int writes = s.Writes;
            s.SetInt("n", 3);
            s.SetText("t", "a");
            Assert.Equal(writes, s.Writes);
            s.SetInt("n", 4);
            s.SetLong("t", 7); // same key, other type
            // One write for the new number and one for the change of type.
            Assert.Equal(writes + 2, s.Writes);
        }
        using (var s = new SaveFileStore(dir.Path))
        {
            // Read after opening, so only writes caused by the save below count.
            int writes = s.Writes;
            s.SetInt("n", 4); // as loaded from the file
            Assert.Equal(writes, s.Writes);
            Assert.True(s.TryGetLong("t", out long t) && t == 7);
        }
    }

    [Fact]
    public void KeysAreCaseSensitiveLiteralTextAndHoldOneType()
    {
        using var dir = new TempDataDir();
        using var log = new LogCapture();
        using var s = new SaveFileStore(dir.Path);
        // Would end the statement if the key were pasted into SQL; it has to be bound as a
        // parameter and come back unchanged.
        const string nasty = "x'); DROP TABLE entries; --";
        s.SetInt("Coins", 1);
        s.SetInt("coins", 2);
        s.SetText(nasty, "still here");
        Assert.True(s.TryGetInt("Coins", out int a) && a == 1);
        Assert.True(s.TryGetInt("coins", out int b) && b == 2);
        Assert.True(s.TryGetText(nasty, out var t) && t == "still here");
        // Keys are listed in ordinal order, where capitals come before small letters: "Coins",
        // "coins", then the key starting with x.
        Assert.Equal(new[] { "Coins", nasty, "coins" }.OrderBy(k => k, StringComparer.Ordinal), s.Keys());

        // a save of another type replaces the value; a read with the old type finds nothing
        s.SetText("Coins", "ten");
        Assert.Equal(StoredKind.Text, s.KindOf("Coins"));
        Assert.False(s.TryGetInt("Coins", out _));
        Assert.False(s.TryGetInt("Coins", out _));
        // Two failed reads of the same key leave one log line, which names the key, the value and
        // both types.
        Assert.Single(log.Matching("key 'Coins' holds 'ten', a Text value read as Int"));

        Assert.True(s.Delete("Coins"));
        Assert.False(s.Has("Coins"));
        // Delete reports whether something was removed, so the second call returns false.
        Assert.False(s.Delete("Coins"));
    }

    [Fact]
    public void ReadsNeverWriteToTheFile()
    {
        using var dir = new TempDataDir();
        using var s = new SaveFileStore(dir.Path);
        s.SetInt("a", 1);
        // data_version of another connection moves whenever someone else commits
        using var observer = new SqliteConnection($"Data Source={dir.File(SaveFileStore.FileName)};Pooling=False");
        observer.Open();
        // Values of data_version can only be compared on the same connection, so the observer
        // stays open for the whole test.
        long before = DataVersion(observer);
        // Mixes hits, misses and a key listing, so a read that stored a default for a missing key
        // would be noticed.
        for (int i = 0; i < 20; i++)
        {
            s.TryGetInt("a", out _);
            s.Has("missing");
            s.TryGetLong("missing", out _);
            s.Keys();
        }
        Assert.False(s.Has("missing"));
        Assert.Equal(before, DataVersion(observer));
        s.SetInt("a", 2);
        // The counterpart of the check above: a real save does move the version, so the observer
        // can see commits and the equal values mean something.
        Assert.NotEqual(before, DataVersion(observer));
    }

    static long DataVersion(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA data_version;";
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// Garbage has no database header at all, while the truncated file keeps its header and loses
    /// its second half, so damage must also be found in a file that begins like a valid one.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void ADamagedFileIsMovedAsideWithOneLogLineAndAFreshStoreWorks(string damage)
    {
        using var dir = new TempDataDir();
        string path = dir.File(SaveFileStore.FileName);
        if (damage == "garbage")
        {
            File.WriteAllText(path, "this is not a database, just some bytes a crash or a copy left behind");
        }
        else
        {
            using (var s = new SaveFileStore(dir.Path))
                for (int i = 0; i < 300; i++) s.SetText("k" + i, new string('x', 200));
            // fold the journal in, then cut the file in half
            using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                // Moves the write-ahead log into the main file and empties it; otherwise saved
                // pages could still sit in the log and the cut would not damage them.
                cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
                cmd.ExecuteNonQuery();
            }
            var bytes = File.ReadAllBytes(path);
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        }

        // Has to start before the store is opened, because the damage is found and logged in the
        // constructor.
        using var log = new LogCapture();
        using var store = new SaveFileStore(dir.Path);
        var lines = log.Matching("is damaged");
        Assert.Single(lines);
        Assert.Contains(path, lines[0]);
        Assert.NotNull(store.MovedAsidePath);
        Assert.Contains(".damaged-", store.MovedAsidePath);
        Assert.True(File.Exists(store.MovedAsidePath));
        // In the truncated case k1 had been saved, so its absence shows that the store starts
        // empty and takes nothing over from the damaged file.
        Assert.False(store.Has("k1"));
        Assert.True(store.SetInt("fresh", 4));
        Assert.True(store.TryGetInt("fresh", out int v) && v == 4);
    }
}
