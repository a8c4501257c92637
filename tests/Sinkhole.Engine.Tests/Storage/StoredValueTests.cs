/*
 * Puts raw values into the store files through a separate SQLite connection, then checks how the
 * typed stores read, report and replace them. A value that cannot be read as its type gives no
 * result or the fallback, is logged as a warning once per store opening, and has its text kept in
 * DamagedValues. The later tests use the same outside access to hold the file's write lock or to
 * make the file read-only, and compare what the store answers from memory with what the file
 * contains. A store has to be opened once before SetRaw, because that creates the tables.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Sinkhole.Engine.Tests.Storage;

/// <summary>Values a person (or a crash) left in the file that a typed read cannot use.</summary>
public class StoredValueTests
{
    /// <summary>
    /// Writes a row without going through the store. The literal becomes part of the SQL text, so a
    /// test can choose the SQLite storage type itself: NULL, a blob, a real or a quoted text. The
    /// tag column depends on the table: "kind" holds a StoredKind in entries, while "is_int" holds
    /// 1 or 0 in prefs.
    /// </summary>
    static void SetRaw(string file, string table, string key, long tag, string literal)
    {
        using var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        string tagColumn = table == "entries" ? "kind" : "is_int";
        cmd.CommandText = $"INSERT OR REPLACE INTO {table} (key, {tagColumn}, value) VALUES ($k, $t, {literal});";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.Parameters.AddWithValue("$t", tag);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads through its own connection, so it sees what is committed in the file and not what the
    /// store holds in memory. quote() gives a SQL literal, which shows the type too: the number 200
    /// comes back as 200, the text b as 'b' with its quotes.
    /// </summary>
    static string Raw(string file, string key)
    {
        using var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT quote(value) FROM entries WHERE key = $k;";
        cmd.Parameters.AddWithValue("$k", key);
        return (string)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// A well-formed binary date, one day before DateTime.MaxValue. The test below still expects it
    /// to be refused, so decoding without an error is not enough for a date to be usable.
    /// </summary>
    static readonly string FarFuture = DateTime.MaxValue.AddDays(-1).ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The numbers sit just past the limits: 2147483648 is int.MaxValue + 1, and 9.3e18 is above
    /// long.MaxValue, about 9.22e18. 4294967296 is 2^32, which a plain cast to int would turn into
    /// 0. The kept text can differ in form from the literal: 1e30 becomes 1E+30, and blob digits
    /// become upper case.
    /// </summary>
    [Theory]
    // kind, SQL literal, the text kept
    [InlineData(StoredKind.Int, "'abc'", "abc")]
    [InlineData(StoredKind.Int, "NULL", "NULL")]
    [InlineData(StoredKind.Int, "''", "")]
    [InlineData(StoredKind.Int, "2147483648", "2147483648")]
    [InlineData(StoredKind.Int, "-2147483649", "-2147483649")]
    [InlineData(StoredKind.Int, "1e30", "1E+30")]
    [InlineData(StoredKind.Int, "2.5", "2.5")]
    [InlineData(StoredKind.Int, "x'01'", "x'01'")]
    [InlineData(StoredKind.Long, "'9223372036854775808'", "9223372036854775808")]
    [InlineData(StoredKind.Long, "9.3e18", "9.3E+18")]
    [InlineData(StoredKind.Long, "NULL", "NULL")]
    [InlineData(StoredKind.Bool, "'yes'", "yes")]
    [InlineData(StoredKind.Bool, "2", "2")]
    [InlineData(StoredKind.Bool, "-1", "-1")]
    [InlineData(StoredKind.DateTime, "'abc'", "abc")]
    [InlineData(StoredKind.DateTime, "9223372036854775807", "9223372036854775807")]
    [InlineData(StoredKind.Double, "'NaN'", "NaN")]
    [InlineData(StoredKind.Double, "x'00'", "x'00'")]
    [InlineData(StoredKind.Text, "NULL", "NULL")]
    [InlineData(StoredKind.Text, "x'00ff'", "x'00FF'")]
    [InlineData(StoredKind.IntList, "'[1,\"a\"]'", "[1,\"a\"]")]
    [InlineData(StoredKind.IntList, "'[4294967296]'", "[4294967296]")]
    [InlineData(StoredKind.Image, "'png'", "png")]
    public void AnUnusableValueReadsAsNothing_OneWarningNamingKeyAndText_TheTextKeptOnce(StoredKind kind, string literal, string text)
    {
        using var dir = new TempDataDir();
        string file = dir.File(SaveFileStore.FileName);
        using (new SaveFileStore(dir.Path)) { }
        SetRaw(file, "entries", "key", (long)kind, literal);
        if (kind == StoredKind.DateTime && literal == "'abc'") SetRaw(file, "entries", "far", (long)kind, FarFuture);

        using var log = new LogCapture();
        // Each round opens the store anew on the same file, which separates what happens once per
        // run (the warning) from what happens once per file (the kept copy).
        for (int run = 0; run < 2; run++)
        {
            using var s = new SaveFileStore(dir.Path);
            for (int i = 0; i < 3; i++)
            {
                // The date case reads both keys, and either one succeeding fails the test. Where
                // "far" was not written, its read finds nothing and changes nothing.
                bool got = kind switch
                {
                    StoredKind.Int => s.TryGetInt("key", out _),
                    StoredKind.Long => s.TryGetLong("key", out _),
                    StoredKind.Bool => s.TryGetBool("key", out _),
                    StoredKind.DateTime => s.TryGetDateTime("key", out _) | s.TryGetDateTime("far", out _),
                    StoredKind.Double => s.TryGetDouble("key", out _),
                    StoredKind.Text => s.TryGetText("key", out _),
                    StoredKind.IntList => s.TryGetIntList("key", out _),
                    _ => s.TryGetImage("key", out _),
                };
                Assert.False(got);
            }
            Assert.True(s.Has("key")); // a read never removes what is there
            Assert.Contains(("key", text), s.DamagedValues().Select(d => (d.Key, d.Text)));
            Assert.Single(s.DamagedValues(), d => d.Key == "key"); // kept once across runs
        }
        var lines = log.Matching("key 'key' holds");
        // Six reads over two openings give two lines.
        Assert.Equal(2, lines.Count); // once per run, never per read
        Assert.Contains($"'{text}'", lines[0]);
        if (kind == StoredKind.DateTime && literal == "'abc'") Assert.Equal(2, log.Matching("key 'far' holds").Count);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ASaveOverAnUnusableValueNobodyReadKeepsItFirst()
    {
        using var dir = new TempDataDir();
        using (new SaveFileStore(dir.Path)) { }
        SetRaw(dir.File(SaveFileStore.FileName), "entries", "FirstSessionRV", (long)StoredKind.Int, "'abc'");
        using var log = new LogCapture();
        using var s = new SaveFileStore(dir.Path);
        // No read comes before this save, so the save itself has to notice the bad value and copy
        // it before overwriting. The second save replaces a good 0 and must add no further copy.
        s.SetInt("FirstSessionRV", 0);
        s.SetInt("FirstSessionRV", 1);
        Assert.Equal(("FirstSessionRV", "abc"), s.DamagedValues().Select(d => (d.Key, d.Text)).Single());
        Assert.Single(log.Matching("key 'FirstSessionRV' holds 'abc'"));
        Assert.True(s.TryGetInt("FirstSessionRV", out int v) && v == 1);
    }

    /// <summary>
    /// The counterpart of the refused values: a different storage type is accepted when the
    /// conversion loses nothing. 42.0 reads as an int while 2.5 above does not, and the lowest int
    /// and long are still in range.
    /// </summary>
    [Theory]
    [InlineData(StoredKind.Int, "'42'")]     // typed in by hand as text
    [InlineData(StoredKind.Int, "42.0")]
    [InlineData(StoredKind.Int, "-2147483648")]
    [InlineData(StoredKind.Long, "'-9223372036854775808'")]
    [InlineData(StoredKind.Bool, "'true'")]
    [InlineData(StoredKind.Text, "5000")]    // a number where a text is kept ("CoinsOwned")
    public void AValueThatMeansExactlyOneThingIsRead(StoredKind kind, string literal)
    {
        using var dir = new TempDataDir();
        using (new SaveFileStore(dir.Path)) { }
        SetRaw(dir.File(SaveFileStore.FileName), "entries", "key", (long)kind, literal);
        using var log = new LogCapture();
        using var s = new SaveFileStore(dir.Path);
        // For Int and Long only the success of the read is checked; Bool and Text compare the
        // value as well.
        bool got = kind switch
        {
            StoredKind.Int => s.TryGetInt("key", out _),
            StoredKind.Long => s.TryGetLong("key", out _),
            StoredKind.Bool => s.TryGetBool("key", out bool b) && b,
            _ => s.TryGetText("key", out var t) && t == "5000",
        };
        Assert.True(got);
        Assert.Empty(s.DamagedValues());
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void PreferenceReadsOfTheWrongTypeOrOutOfRangeGiveTheFallbackAndKeepTheText()
    {
        using var dir = new TempDataDir();
        string file = dir.File(PreferenceStore.FileName);
        using (new PreferenceStore(dir.Path)) { }
        SetRaw(file, "prefs", "CurrentDay", 1, "'abc'");
        // 2^32 would become 0 if cut down to an int. The fallback of 3 tells a refused value from
        // a truncated one.
        SetRaw(file, "prefs", "Big", 1, "4294967296");
        SetRaw(file, "prefs", "Name", 0, "NULL");
        using var log = new LogCapture();
        using var p = new PreferenceStore(dir.Path);
        Assert.Equal(7, p.GetInt("CurrentDay", 7));
        Assert.Equal(7, p.GetInt("CurrentDay", 7));
        Assert.Equal(3, p.GetInt("Big", 3));
        Assert.Equal("d", p.GetText("Name", "d"));
        Assert.True(p.HasKey("CurrentDay"));
        // The comparison is ordered, and CurrentDay appears once although it was read twice.
        Assert.Equal(new[] { ("CurrentDay", "abc"), ("Big", "4294967296"), ("Name", "NULL") }, p.DamagedValues().Select(d => (d.Key, d.Text)));
        Assert.Single(log.Matching("key 'CurrentDay' holds 'abc'"));
        p.SetInt("CurrentDay", 2); // a save after the copy replaces the bad value
        Assert.Equal(2, p.GetInt("CurrentDay", 7));
    }

    [Fact]
    public void WritesToAFileAnotherProgramHolds_AreQueuedAndWrittenInOrderOnceItIsFree()
    {
        using var dir = new TempDataDir();
        string file = dir.File(SaveFileStore.FileName);
        using var log = new LogCapture();
        using var s = new SaveFileStore(dir.Path);
        // Saved before the lock is taken, so the file has a known old value to compare with while
        // later saves wait.
        s.SetInt("coins", 1);

        using var other = new SqliteConnection($"Data Source={file};Pooling=False");
        other.Open();
        var hold = other.BeginTransaction(deferred: false); // BEGIN IMMEDIATE: the write lock
        // True here means the save was accepted, not that it is in the file: the other connection
        // holds the write lock for all 199 of them.
        for (int i = 2; i <= 200; i++) Assert.True(s.SetInt("coins", i));
        // Set, delete, set only ends in "b" if the queue keeps its order; with the delete written
        // last, the key would be missing.
        s.SetText("name", "a");
        s.Delete("name");
        s.SetText("name", "b");
        // a queued text saved as UTF-8 owns its text: the next save of the key writes over the kept buffer
        s.SetTextUtf8("table", "[1,2]"u8);
        s.SetTextUtf8("table", "[1,2,3]"u8);
        Assert.True(s.TryGetInt("coins", out int now) && now == 200); // reads see every save at once
        Assert.True(s.QueuedWrites > 0);
        // a save that waited on the other connection's lock would take seconds; the bound leaves room for a busy machine
        Assert.True(s.LongestWrite < TimeSpan.FromMilliseconds(1000), $"a save held the caller {s.LongestWrite.TotalMilliseconds} ms");
        Assert.Single(log.Matching("saves are delayed"));
        // The store already answers 200 from memory while the file still has the value from before
        // the lock, which shows that the saves really are waiting.
        Assert.Equal("1", Raw(file, "coins"));

        hold.Commit();
        // Has to succeed before the file is read again, or the reads below could run ahead of the
        // queue.
        Assert.True(s.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal("200", Raw(file, "coins"));
        Assert.Equal("'b'", Raw(file, "name"));
        Assert.Equal("'[1,2,3]'", Raw(file, "table"));
        Assert.Empty(log.Matching("failed"));

        // and again at close: a lock let go while the store closes still gets the saves in
        hold = other.BeginTransaction(deferred: false);
        s.SetInt("coins", 201);
        // The lock is let go from another task because Dispose occupies this thread. Dispose has
        // to outlast the 300 ms for 201 to reach the file.
        var release = Task.Run(async () => { await Task.Delay(300); hold.Commit(); });
        s.Dispose();
        release.Wait();
        Assert.Equal("201", Raw(file, "coins"));
    }

    [Fact]
    public void AReadOnlyFileIsPlayedWithItsValuesAndChangesStayInMemory()
    {
        using var dir = new TempDataDir();
        using (var w = new SaveFileStore(dir.Path)) w.SetInt("level", 3);
        string file = dir.File(SaveFileStore.FileName);
        // the immutable attribute holds even for root, unlike permissions
        bool root = Environment.UserName == "root";
        // If the tool is missing or refuses, the test ends here without checking anything.
        if (!RunTool(root ? "chattr" : "chmod", root ? "+i" : "444", file)) return; // no way to protect the file here
        // The protection is lifted in the finally block, which runs after the store is closed and
        // before the temporary directory is disposed.
        try
        {
            using var log = new LogCapture();
            using var s = new SaveFileStore(dir.Path);
            Assert.True(s.ReadOnly);
            Assert.True(s.TryGetInt("level", out int level) && level == 3);
            // False reports that the file was not changed, unlike a queued save, which returns
            // true. The value in memory changes all the same.
            Assert.False(s.SetInt("level", 4)); // not kept in the file...
            Assert.True(s.TryGetInt("level", out level) && level == 4); // ...but played this run
            Assert.Single(log.Matching("can be read but not written"));
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        }
        finally { RunTool(root ? "chattr" : "chmod", root ? "-i" : "644", file); }
    }

    /// <summary>
    /// A non-zero exit code and a tool that cannot be started both give false, so the caller has
    /// one case to handle.
    /// </summary>
    static bool RunTool(string tool, string arg, string file)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(tool) { ArgumentList = { arg, file }, RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
