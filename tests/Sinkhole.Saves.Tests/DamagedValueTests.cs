/*
 * Overwrites stored saves and preferences with odd SQL literals, one or two per run, and checks
 * that the game still plays, leaves other keys alone and keeps each bad text. BotSaveFixture first
 * makes a template folder and learns from a copy which keys a normal attempt changes. The test
 * then builds the cases, pairs them and runs them in parallel, and RunCase damages a fresh copy of
 * the template, plays one attempt on it and compares the rows. Problems come back as texts, so a
 * single assertion can report the whole table.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Sinkhole.Engine;

namespace Sinkhole.Saves.Tests;

/// <summary>A save made by a short bot run, and what one more attempt changes in it when nothing is damaged.</summary>
public sealed class BotSaveFixture : IDisposable
{
    public string Template { get; } = Path.Combine(Path.GetTempPath(), "sinkhole-template-" + Guid.NewGuid().ToString("N"));
    public Dictionary<string, StoreRows.Row> Saves { get; }
    public Dictionary<string, StoreRows.Row> Prefs { get; }
    /// <summary>Keys whose value one clean attempt changes.</summary>
    public HashSet<string> ChangedByAnAttempt { get; } = new(StringComparer.Ordinal);
    /// <summary>Warning and error texts of a clean run that repeat anyway (none expected).</summary>
    public HashSet<string> RepeatedInACleanRun { get; }

    public BotSaveFixture()
    {
        var (made, _) = GameProcess.Bot(Template, 3);
        if (made.ExitCode != 0) throw new InvalidOperationException("the bot run that makes the save failed: " + made.All);
        // The lock file and logs of this run are removed, so every copy of the template starts
        // without them.
        File.Delete(Path.Combine(Template, DataFolderLock.FileName));
        Directory.Delete(Path.Combine(Template, "logs"), true);
        Saves = StoreRows.Read(Path.Combine(Template, SaveFileStore.FileName), "entries", "kind");
        Prefs = StoreRows.Read(Path.Combine(Template, PreferenceStore.FileName), "prefs", "is_int");

        // The extra attempt is played on a copy, because the template must stay as it was for all
        // later runs.
        string control = Template + "-control";
        GameProcess.CopyFolder(Template, control);
        var (clean, _) = GameProcess.Bot(control, 1);
        var after = StoreRows.Read(Path.Combine(control, SaveFileStore.FileName), "entries", "kind");
        var prefsAfter = StoreRows.Read(Path.Combine(control, PreferenceStore.FileName), "prefs", "is_int");
        // A key that is gone afterwards counts as changed too. Only texts are compared, and saves
        // and preferences share one set, so a name that changes in one store is excused in both.
        foreach (var (k, v) in Saves) if (!after.TryGetValue(k, out var a) || a.Text != v.Text) ChangedByAnAttempt.Add(k);
        foreach (var (k, v) in Prefs) if (!prefsAfter.TryGetValue(k, out var a) || a.Text != v.Text) ChangedByAnAttempt.Add(k);
        RepeatedInACleanRun = DamagedValueTests.Repeated(clean.Out);
        Directory.Delete(control, true);
    }

    public void Dispose()
    {
        try { Directory.Delete(Template, true); } catch (IOException) { }
    }
}

public class DamagedValueTests : IClassFixture<BotSaveFixture>
{
    /// <summary>
    /// One fixture serves the whole class. The runs only read its rows and copy its template, which
    /// lets them go in parallel.
    /// </summary>
    readonly BotSaveFixture _save;

    public DamagedValueTests(BotSaveFixture save) => _save = save;

    // keys the game keeps that a short bot run does not write, with the type they are kept as
    static readonly (string Key, StoredKind Kind)[] AlsoKept =
    {
        ("LevelAttempts", StoredKind.Int), ("LastDailyLoginDate", StoredKind.DateTime), ("DailyLoginCount", StoredKind.Int),
        ("PauseTime", StoredKind.Text), ("Session", StoredKind.Int), ("RevivesOwned", StoredKind.Int),
        ("FortuneWheelLastSpin", StoredKind.DateTime),
    };

    // what the default of a key brings with it (a level read as its default plays that level's boss and gems)
    static readonly Dictionary<string, string[]> FollowsFrom = new(StringComparer.Ordinal)
    {
        ["level"] = new[] { "BossLevelActive", "CurrentBossLevel", "GemsOwned", "FirstSessionRV", "TotalNumberOfRvsWatched" },
        // a day's reward taken again, the guided upgrades shown again, no upgrade bought without coins,
        // a video watched for an offer the damaged count brought on
        ["CollectRewardToday"] = new[] { "DailyLoginCount", "TotalLoginCount", "LastDailyLoginDate", "GemsOwned", "CoinsOwned" },
        ["Onboarding"] = new[] { "SizeUpgradeLevel", "TimerUpgradeLevel", "PowerUpgradeLevel", "SessionsWithoutUpgrade", "CoinsOwned" },
        ["CoinsOwned"] = new[] { "SessionsWithoutUpgrade", "SizeUpgradeLevel", "TimerUpgradeLevel", "PowerUpgradeLevel" },
        ["PowerupComboAttempts"] = new[] { "TotalNumberOfRvsWatched" },
        ["RevivesOwned"] = new[] { "TotalNumberOfRvsWatched" },
    };

    // progress that a damaged other key must never lower
    static readonly string[] Progress = { "level", "CoinsOwned", "GemsOwned", "PowerUpgradeLevel", "SizeUpgradeLevel", "TimerUpgradeLevel", "UnlockPlays", "attempts" };

    /// <summary>
    /// A well-formed date one day short of DateTime.MaxValue, so only its range can give it away.
    /// It is stored as the number from ToBinary, written without culture-dependent formatting.
    /// </summary>
    static readonly string FarFuture = DateTime.MaxValue.AddDays(-1).ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>SQL literal → whether it is unusable for a key of that type (and so must reach damaged_values).</summary>
    static (string Literal, bool Bad)[] BadValuesFor(string key, StoredKind kind, bool preference) => (key, kind, preference) switch
    {
        ("LastDayPlayed", _, true) => new[] { ("NULL", true), ("''", true), ("'abc'", true), ("'-1'", true), ("'1e30'", true) },
        (_, StoredKind.Int, _) => new[] { ("'abc'", true), ("NULL", true), ("''", true), ("2147483648", true), ("1e30", true), ("-1", key == "level") },
        (_, StoredKind.Bool, _) => new[] { ("'yes'", true), ("NULL", true), ("''", true), ("2147483648", true), ("1e30", true), ("-1", true) },
        (_, StoredKind.Long, _) => new[] { ("'x'", true), ("NULL", true), ("''", true), ("1e30", true), ("-1", false) },
        (_, StoredKind.DateTime, _) => new[] { ("'abc'", true), ("NULL", true), ("''", true), (FarFuture, true), ("9223372036854775807", true) },
        ("CoinsOwned" or "GemsOwned", _, _) => new[] { ("x'00ff'", true), ("NULL", true), ("''", true), ("'1e30'", true), ("'-1'", true), ("'abc'", true), ("'2147483648'", false) },
        ("LogoutTime" or "PauseTime" or "FirstLaunchTime", _, _) => new[] { ("x'00ff'", true), ("NULL", true), ("''", true), ("'9999-12-31T23:59:59.0000000'", true), ("'not a date'", true) },
        (_, StoredKind.Text, _) => new[] { ("x'00ff'", true), ("NULL", true), ("''", true), ("'-1'", true), ("'abc'", true) },
        _ => Array.Empty<(string, bool)>(),
    };

    /// <summary>Warning and error texts (without their time) that occur more than once in a run's output.</summary>
    public static HashSet<string> Repeated(string output)
    {
        // The time in front differs from line to line, so the text is cut from the tag on: "10:01
        // [warn] x" and "10:02 [warn] x" both count as "[warn] x". Lines with neither tag are
        // skipped.
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var line in output.Split('\n'))
        {
            int tag = line.IndexOf(" [warn] ", StringComparison.Ordinal);
            if (tag < 0) tag = line.IndexOf(" [error] ", StringComparison.Ordinal);
            if (tag < 0) continue;
            string text = line[(tag + 1)..].TrimEnd('\r');
            counts[text] = counts.GetValueOrDefault(text) + 1;
        }
        return counts.Where(c => c.Value > 1).Select(c => c.Key).ToHashSet(StringComparer.Ordinal);
    }

    [Fact]
    public void EveryStoredKeyWithEveryBadValue_PlaysAnAttemptFromTheHomeScreen_KeepsTheRestAndTheBadText()
    {
        var cases = new List<Case>();
        foreach (var (key, row) in _save.Saves)
            foreach (var (lit, bad) in BadValuesFor(key, (StoredKind)row.Kind, false)) cases.Add(new Case(key, (StoredKind)row.Kind, false, lit, bad));
        // Keys that the template already holds had their cases added above, with the kind from
        // their own row; adding them again would only repeat runs.
        foreach (var (key, kind) in AlsoKept.Where(k => !_save.Saves.ContainsKey(k.Key)))
            foreach (var (lit, bad) in BadValuesFor(key, kind, false)) cases.Add(new Case(key, kind, false, lit, bad));
        foreach (var (key, row) in _save.Prefs)
        {
            // The preference table keeps just an is_int flag, so 1 is read as Int and anything
            // else as Text.
            var kind = row.Kind == 1 ? StoredKind.Int : StoredKind.Text;
            foreach (var (lit, bad) in BadValuesFor(key, kind, true)) cases.Add(new Case(key, kind, true, lit, bad));
        }
        // Guards against a template with too few keys, with which the test would pass while
        // checking little.
        Assert.True(cases.Count > 150, $"only {cases.Count} cases");
        Assert.Contains(cases, c => c.Key == "level");
        Assert.Contains(cases, c => c.Key == "CurrentDay" && c.Pref);
        Assert.Empty(_save.RepeatedInACleanRun);

        // two damaged keys per run (never the same key, never a key and what follows from it): half the runs,
        // and each key is still judged on its own
        var runs = new List<Case[]>();
        var left = cases.OrderBy(c => c.Key, StringComparer.Ordinal).ToList();
        // After sorting, the cases of one key stand together, so joining entry i with entry i +
        // half mostly meets a different key. With 7 cases half is 4: the pairs are 0-4, 1-5 and
        // 2-6, and case 3 runs alone. A pair that is not Compatible is split into two runs, so no
        // case is lost.
        int half = (left.Count + 1) / 2;
        for (int i = 0; i < half; i++)
        {
            var a = left[i];
            if (i + half < left.Count && Compatible(a, left[i + half])) runs.Add(new[] { a, left[i + half] });
            else
            {
                runs.Add(new[] { a });
                if (i + half < left.Count) runs.Add(new[] { left[i + half] });
            }
        }

        var failures = new ConcurrentBag<string>();
        // Leaves one processor free but keeps at least two runs going: 8 processors give 7 runs at
        // once, 2 give 2.
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount - 1) }, run =>
        {
            string name = string.Join(" and ", run.Select(c => $"{(c.Pref ? "preference" : "save")} '{c.Key}' = {c.Literal}"));
            // An exception becomes one more failure text, because letting it out would stop the
            // loop and hide the results of the other runs.
            try { foreach (var f in RunCase(run)) failures.Add($"{name}: {f}"); }
            catch (Exception ex) { failures.Add($"{name}: {ex.GetType().Name} {ex.Message}"); }
        });
        Assert.True(failures.IsEmpty, $"{failures.Count} problems in {runs.Count} runs of {cases.Count} cases:\n" + string.Join("\n", failures.OrderBy(f => f, StringComparer.Ordinal)));
        // most bad values are read in one launch and an attempt; the rest were shown to be left alone
        Assert.True(_keptCount > cases.Count(c => c.Bad) * 2 / 3, $"only {_keptCount} bad values reached damaged_values");
    }

    /// <summary>
    /// Literal is SQL source, not the stored text, and Bad tells whether the game must refuse the
    /// value. Value equality of the record lets it serve as the key of storedText.
    /// </summary>
    public sealed record Case(string Key, StoredKind Kind, bool Pref, string Literal, bool Bad);

    /// <summary>
    /// Only names are compared, so a save and a preference with the same name are kept apart as
    /// well. FollowsFrom is checked in both directions: level and GemsOwned never share a run
    /// whichever comes first, while level and RevivesOwned may.
    /// </summary>
    static bool Compatible(Case a, Case b)
        => a.Key != b.Key
        && !(FollowsFrom.TryGetValue(a.Key, out var fa) && fa.Contains(b.Key))
        && !(FollowsFrom.TryGetValue(b.Key, out var fb) && fb.Contains(a.Key));

    /// <summary>
    /// Returns one text per problem, and an empty list when the run passed. The health of the
    /// process is judged first, then the keys that were not damaged, then the damaged values
    /// themselves.
    /// </summary>
    List<string> RunCase(Case[] run)
    {
        var problems = new List<string>();
        string dir = Path.Combine(GameProcess.ScratchRoot, "sinkhole-damage-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameProcess.CopyFolder(_save.Template, dir);
            var storedText = new Dictionary<Case, string>();
            foreach (var c in run)
            {
                string file = Path.Combine(dir, c.Pref ? PreferenceStore.FileName : SaveFileStore.FileName);
                string table = c.Pref ? "prefs" : "entries";
                // Keys from AlsoKept may have no row in the template, so one of the right kind is
                // inserted before its value is set.
                if (!(c.Pref ? _save.Prefs : _save.Saves).ContainsKey(c.Key)) StoreRows.Insert(file, c.Key, (long)c.Kind);
                StoreRows.SetRaw(file, table, c.Key, c.Literal);
                // Read back because the stored form differs from the literal: 'abc' loses its
                // quotes. The checks below compare against this text.
                storedText[c] = StoreRows.Read(file, table, c.Pref ? "is_int" : "kind")[c.Key].Text;
            }

            var (result, report) = GameProcess.Bot(dir, 1);
            if (result.ExitCode != 0) problems.Add($"exit code {result.ExitCode}");
            // The later checks need the report, so the run ends here; the finally block still
            // removes the folder.
            if (report.ValueKind != JsonValueKind.Object) { problems.Add("no report: " + Tail(result.All)); return problems; }
            if (report.GetProperty("attempts").GetInt32() < 1) problems.Add("no attempt was played (the home screen was not reached)");
            int errors = report.GetProperty("errors").GetInt32();
            if (errors != 0) problems.Add($"{errors} errors: {report.GetProperty("errorMessages")}");
            foreach (var line in Repeated(result.Out)) problems.Add("a line repeats: " + line);

            var saves = StoreRows.Read(Path.Combine(dir, SaveFileStore.FileName), "entries", "kind");
            var prefs = StoreRows.Read(Path.Combine(dir, PreferenceStore.FileName), "prefs", "is_int");
            // A key is excused if it was damaged itself in the same store or, among saves only, if
            // it follows from a damaged one. With the save key Onboarding damaged, for example,
            // CoinsOwned is not compared.
            bool Damaged(string k, bool isPref) => run.Any(c => c.Key == k && c.Pref == isPref
                || !isPref && !c.Pref && FollowsFrom.TryGetValue(c.Key, out var follows) && follows.Contains(k));
            // the bot buys upgrades: coins may fall by what it spent, only when an upgrade level rose
            bool Rose(string k) => _save.Saves.TryGetValue(k, out var was) && saves.TryGetValue(k, out var now)
                && long.TryParse(was.Text, out long w) && long.TryParse(now.Text, out long n) && n > w;
            // A level that is missing or not a number on either side counts as not risen, so it
            // excuses no fall in coins.
            bool spent = new[] { "PowerUpgradeLevel", "SizeUpgradeLevel", "TimerUpgradeLevel" }.Any(Rose);
            foreach (var (before, after, isPref) in new[] { (_save.Saves, saves, false), (_save.Prefs, prefs, true) })
                foreach (var (k, v) in before)
                {
                    if (Damaged(k, isPref)) continue;
                    if (!after.TryGetValue(k, out var now)) { problems.Add($"'{k}' is gone"); continue; }
                    // The checks form a chain, so a key gets at most one complaint: a new kind,
                    // then changed text where a clean attempt changes nothing, then lost progress.
                    // Where a clean attempt does change CoinsOwned, a fall from 500 to 300 passes
                    // only if an upgrade level rose. Progress that no longer parses as a number
                    // counts as fallen.
                    if (now.Kind != v.Kind) problems.Add($"'{k}' changed type {v.Kind} → {now.Kind}");
                    else if (!_save.ChangedByAnAttempt.Contains(k) && now.Text != v.Text) problems.Add($"'{k}' changed {v.Text} → {now.Text}");
                    else if (!isPref && Progress.Contains(k) && !(k == "CoinsOwned" && spent) && long.TryParse(v.Text, out long was) && (!long.TryParse(now.Text, out long n) || n < was))
                        problems.Add($"progress '{k}' fell {v.Text} → {now.Text}");
                }

            foreach (var c in run)
            {
                // a bad value is either kept in damaged_values or was never used and is still there, untouched
                // (nothing overwrote it unkept)
                var kept = StoreRows.Damaged(Path.Combine(dir, c.Pref ? PreferenceStore.FileName : SaveFileStore.FileName));
                string text = storedText[c];
                bool inDamaged = kept.Contains((c.Key, text));
                var rows = c.Pref ? _save.Prefs : _save.Saves;
                // The kind the row had when the run began: the template's own, or the one inserted
                // for a key it lacked.
                long kindSet = rows.TryGetValue(c.Key, out var original) ? original.Kind : (long)c.Kind;
                // Text and kind must both match, since the same text under another kind means that
                // the row was written again.
                bool untouched = (c.Pref ? prefs : saves).TryGetValue(c.Key, out var current) && current.Text == text && current.Kind == kindSet;
                string who = run.Length > 1 ? $"['{c.Key}'] " : "";
                if (c.Bad && !inDamaged && !untouched)
                    problems.Add($"{who}'{text}' is not in damaged_values (has: {string.Join(", ", kept.Select(d => d.Key + "=" + d.Text))})");
                else if (!c.Bad && inDamaged)
                    problems.Add($"{who}a usable value was taken for damaged");
                // Runs on several threads share this counter, and a plain increment could lose
                // counts.
                if (inDamaged) Interlocked.Increment(ref _keptCount);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return problems;
    }

    int _keptCount;

    /// <summary>
    /// Keeps the last 600 characters, so 900 become an ellipsis and the final 600; the end of the
    /// output is where a failing process usually tells why.
    /// </summary>
    static string Tail(string s) => s.Length > 600 ? "…" + s[^600..] : s;
}
