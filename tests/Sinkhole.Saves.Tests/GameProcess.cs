/*
 * Launches Sinkhole.dll in a child process and reads or edits the SQLite files that hold its
 * saves. Start builds the command line, Run adds waiting and output capture, and Bot adds a fixed
 * set of autoplay options plus a JSON report that is read back and deleted. StoreRows works on a
 * store file directly, without the game's own code, and opens a new connection for each call, so
 * no connection is shared between calls.
 */
using System.Diagnostics;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Sinkhole.Saves.Tests;

/// <summary>The real executable (its boot, data-folder lock and quit path) run as a separate process.</summary>
public static class GameProcess
{
    /// <summary>Where many short-lived data folders go: memory when the system has it (every save syncs to disk).</summary>
    public static string ScratchRoot => Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();

    static string Dll => Path.Combine(AppContext.BaseDirectory, "Sinkhole.dll");

    // "nobody" may not be able to reach the build folder (a clone under a private temporary folder): it runs
    // a copy in the scratch folder, with only this platform's native libraries
    static readonly Lazy<string> NobodyDll = new(() =>
    {
        // Without the trailing separator, Path.GetFileName gives the folder's own name, which the
        // "runtimes" test in Copy compares.
        string from = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        // The process id keeps test processes that run side by side out of each other's copy;
        // within one process the Lazy makes the copy once.
        string to = Path.Combine(ScratchRoot, "sinkhole-nobody-bin-" + Environment.ProcessId);
        string rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        const UnixFileMode dirMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        const UnixFileMode fileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        void Copy(string src, string dst)
        {
            Directory.CreateDirectory(dst);
            // Set explicitly because the umask can strip bits from a new folder, and another user
            // needs the execute bit to enter it.
            File.SetUnixFileMode(dst, dirMode);
            foreach (var f in Directory.GetFiles(src))
            {
                string target = Path.Combine(dst, Path.GetFileName(f));
                File.Copy(f, target, overwrite: true);
                // File.Copy carries the source's permissions over on Unix, so the mode is set
                // after the copy; otherwise a file private to the building user would stay
                // unreadable.
                File.SetUnixFileMode(target, fileMode);
            }
            foreach (var d in Directory.GetDirectories(src))
            {
                string name = Path.GetFileName(d);
                // Applies just to direct children of "runtimes". With rid "linux-x64",
                // runtimes/win-x64 is skipped while runtimes/linux-x64 is copied whole, since the
                // folders below it have a different parent name.
                if (Path.GetFileName(src) == "runtimes" && name != rid && name != "unix" && name != "linux") continue;
                Copy(d, Path.Combine(dst, name));
            }
        }
        Copy(from, to);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(to, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } };
        return Path.Combine(to, "Sinkhole.dll");
    });

    /// <summary>True when files cannot be made unreadable by permissions alone (root): such tests run the game as "nobody".</summary>
    public static bool IsRoot => Environment.UserName == "root";

    public static Process Start(IEnumerable<string> args, bool asNobody = false)
    {
        var psi = new ProcessStartInfo(asNobody ? "setpriv" : "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        if (asNobody)
        {
            // Options for setpriv must come before the program it runs. The full command becomes:
            // setpriv, the three options, dotnet, the dll path, then the game's arguments.
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
            // The inherited home belongs to the calling user, so dotnet is pointed at the
            // temporary folder instead.
            psi.Environment["HOME"] = Path.GetTempPath();
            psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        }
        // Reading NobodyDll.Value triggers the folder copy, so runs as the current user never pay
        // for it.
        psi.ArgumentList.Add(asNobody ? NobodyDll.Value : Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_gcServer"] = "0";
        return Process.Start(psi)!;
    }

    public sealed record Result(int ExitCode, string Out, string Err)
    {
        public string All => Out + Err;
    }

    /// <summary>
    /// A non-zero exit code comes back in the Result for the caller to judge; only running past the
    /// timeout throws.
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool asNobody = false, int timeoutMs = 180_000)
    {
        using var p = Start(args, asNobody);
        // Both reads start before the wait: a child that fills an undrained pipe blocks on its
        // next write and would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Kill(true) also ends processes the game started, so they don't outlive the timeout.
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException("the game did not finish: " + string.Join(' ', args)); }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A bot run of <paramref name="attempts"/> attempts over <paramref name="dataDir"/>, with its report.</summary>
    public static (Result Run, JsonElement Report) Bot(string dataDir, int attempts, params string[] extra)
    {
        string report = Path.Combine(Path.GetTempPath(), "sinkhole-report-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            var args = new List<string> { "--headless", "--autoplay", "--attempts", attempts.ToString(), "--seed", "5", "--data-dir", dataDir, "--report", report };
            args.AddRange(extra);
            var r = Run(args);
            // Clone detaches the element from its JsonDocument. When the game wrote no report, the
            // caller gets a default element whose ValueKind is Undefined, so check that or the
            // exit code before reading properties.
            var json = File.Exists(report) ? JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone() : default;
            return (r, json);
        }
        finally { try { File.Delete(report); } catch (IOException) { } }
    }

    /// <summary>
    /// Copies top-level files only, leaving out lock files. A file already present in the target
    /// makes File.Copy throw.
    /// </summary>
    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
        {
            string name = Path.GetFileName(f);
            if (name.EndsWith(".lock", StringComparison.Ordinal)) continue;
            File.Copy(f, Path.Combine(to, name));
        }
    }
}

/// <summary>Every row of a store file, as any SQLite tool sees it.</summary>
public static class StoreRows
{
    public sealed record Row(long Kind, object Value)
    {
        /// <summary>
        /// Gives each storage class a culture-independent form: bytes 0A FF become x'0AFF', the
        /// integer 7 becomes 7, and "R" keeps a double exact enough to parse back to the same
        /// value.
        /// </summary>
        public string Text => Value switch
        {
            DBNull => "NULL",
            byte[] b => "x'" + Convert.ToHexString(b) + "'",
            double d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            _ => Convert.ToString(Value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
        };
    }

    public static Dictionary<string, Row> Read(string file, string table, string tagColumn)
    {
        var rows = new Dictionary<string, Row>(StringComparer.Ordinal);
        using var c = Open(file);
        using var cmd = c.CreateCommand();
        // Table and column names can't be bound as SQL parameters, so they are placed in the text.
        cmd.CommandText = $"SELECT key, {tagColumn}, value FROM {table};";
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows[r.GetString(0)] = new Row(r.GetInt64(1), r.IsDBNull(2) ? DBNull.Value : r.GetValue(2));
        return rows;
    }

    public static List<(string Key, string Text)> Damaged(string file)
    {
        var list = new List<(string, string)>();
        using var c = Open(file);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name FROM sqlite_master WHERE name = 'damaged_values';";
        // Selecting from a missing table would throw, so a store without damaged_values yields an
        // empty list.
        if (cmd.ExecuteScalar() == null) return list;
        cmd.CommandText = "SELECT key, text FROM damaged_values ORDER BY rowid;";
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add((r.GetString(0), r.IsDBNull(1) ? "" : r.GetString(1)));
        return list;
    }

    /// <summary>Sets one raw value, the way a person with an SQLite tool would (the type tag is left as it is).</summary>
    public static void SetRaw(string file, string table, string key, string sqlLiteral)
    {
        using var c = Open(file);
        using var cmd = c.CreateCommand();
        // The literal is spliced in as SQL so the caller picks the storage class, for example 5,
        // 'abc' or x'05'; the key is bound.
        cmd.CommandText = $"UPDATE {table} SET value = {sqlLiteral} WHERE key = $key;";
        cmd.Parameters.AddWithValue("$key", key);
        // An UPDATE that matches nothing is no error in SQLite, so the count exposes a mistyped
        // key.
        if (cmd.ExecuteNonQuery() != 1) throw new InvalidOperationException($"no row '{key}' in {file}");
    }

    /// <summary>Adds a save key the file does not have yet, with its type tag.</summary>
    public static void Insert(string file, string key, long kind)
    {
        using var c = Open(file);
        using var cmd = c.CreateCommand();
        // The value starts as 0 whatever the kind; SetRaw can then change it.
        cmd.CommandText = "INSERT INTO entries (key, kind, value) VALUES ($key, $kind, 0);";
        cmd.Parameters.AddWithValue("$key", key);
        cmd.Parameters.AddWithValue("$kind", kind);
        cmd.ExecuteNonQuery();
    }

    static SqliteConnection Open(string file)
    {
        // With pooling on, a disposed connection could keep the file open, getting in the way of
        // tests that move, delete or reopen it.
        var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        return c;
    }
}
