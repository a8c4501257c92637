/*
 * Starts the game as a separate process on temp folders in different states, and checks exit
 * codes, output and the files left behind. GameProcess.Bot and Run return once the game has ended,
 * while Start hands back a live process that a test can wait for, kill or signal. StoreRows then
 * reads the saved values from outside the game. File modes and the kill command tie several of
 * these tests to Unix-like systems.
 */
using System.Security.Cryptography;
using Sinkhole.Engine;

namespace Sinkhole.Saves.Tests;

/// <summary>The data folder as the executable meets it: shared by two games, left locked by a dead one, read-only, unusable.</summary>
public class DataFolderTests
{
    /// <summary>
    /// Gives an unused path without creating it; the game makes the folder on its first run.
    /// </summary>
    static string NewDir() => Path.Combine(Path.GetTempPath(), "sinkhole-folder-" + Guid.NewGuid().ToString("N"));

    static int SavedInt(string dir, string key)
        => int.Parse(StoreRows.Read(Path.Combine(dir, SaveFileStore.FileName), "entries", "kind")[key].Text);

    /// <summary>
    /// Keyed by path, so comparing two results also reveals files that were added or removed.
    /// </summary>
    static Dictionary<string, string> Hashes(string dir)
        => Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => f, f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    [Fact]
    public void ASecondGameOnTheSameFolderIsRefusedInOneLine_AndTheFirstKeepsAllItsProgress()
    {
        string dir = NewDir();
        try
        {
            GameProcess.Bot(dir, 1); // a save to start from
            int before = SavedInt(dir, "attempts");
            using var first = GameProcess.Start(new[] { "--headless", "--autoplay", "--attempts", "4", "--data-dir", dir });
            // wait until the first one holds the folder (its log names the folder once its services are up)
            while (first.StandardOutput.ReadLine() is string line && !line.Contains("data folder " + dir)) { }
            // The rest is read in the background, because a full output pipe would block the first
            // game.
            var firstOut = first.StandardOutput.ReadToEndAsync();
            // Counted once the first game is up and has its own log, so any increase would come
            // from the second.
            var logsBefore = Directory.GetFiles(Path.Combine(dir, "logs")).Length;

            var second = GameProcess.Run(new[] { "--headless", "--autoplay", "--attempts", "4", "--data-dir", dir });
            Assert.Equal(6, second.ExitCode);
            var lines = second.All.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal($"sinkhole: the data folder {dir} is in use by another running game; close it first, or use another --data-dir", Assert.Single(lines));
            Assert.Equal(logsBefore, Directory.GetFiles(Path.Combine(dir, "logs")).Length); // not even a log of its own

            Assert.True(first.WaitForExit(120_000));
            Assert.Equal(0, first.ExitCode);
            Assert.Contains("0 errors", firstOut.Result);
            // Only the first game's four attempts may be added: starting from 1, the total must be
            // 5.
            Assert.Equal(before + 4, SavedInt(dir, "attempts"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheLockOfAKilledGameNeverBlocks()
    {
        string dir = NewDir();
        try
        {
            using (var killed = GameProcess.Start(new[] { "--headless", "--autoplay", "--attempts", "50", "--data-dir", dir }))
            {
                // The lock file shows that the game has reached the folder; the pause after it
                // lets the game get further before it is killed.
                Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(dir, DataFolderLock.FileName)), 30_000));
                Thread.Sleep(500);
                killed.Kill(); // SIGKILL: no clean-up of any kind
                killed.WaitForExit();
            }
            // Proves that the next start really meets a leftover lock file.
            Assert.True(File.Exists(Path.Combine(dir, DataFolderLock.FileName)));
            var (next, report) = GameProcess.Bot(dir, 1);
            Assert.Equal(0, next.ExitCode);
            Assert.Equal(1, report.GetProperty("attempts").GetInt32());
            // a healthy save: no word of lost progress
            Assert.False(report.GetProperty("flows").TryGetProperty("saveNotKept", out _));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AReadOnlySaveIsPlayedWithItsProgress_ThePlayerToldOnce_NoFileChanged()
    {
        string dir = NewDir();
        try
        {
            GameProcess.Bot(dir, 3);
            // Done while the folder is still writable, so the hashes taken later cover neither the
            // old lock nor old logs.
            File.Delete(Path.Combine(dir, DataFolderLock.FileName));
            Directory.Delete(Path.Combine(dir, "logs"), true);
            int level = SavedInt(dir, "level");
            long coins = long.Parse(StoreRows.Read(Path.Combine(dir, SaveFileStore.FileName), "entries", "kind")["CoinsOwned"].Text);
            // At level 1 the later check could not tell saved progress from a fresh start.
            Assert.True(level >= 2);
            // as another user when we are root (root reads and writes through permissions)
            foreach (var f in Directory.GetFiles(dir)) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            // Without write permission no file can be created or deleted in the folder; read and
            // execute still let the game list it and open its files.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
            var hashes = Hashes(dir);
            // The report goes outside the folder, which is read-only and must keep the same
            // hashes.
            string report = Path.Combine(Path.GetTempPath(), "sinkhole-ro-report-" + Guid.NewGuid().ToString("N") + ".json");
            var r = GameProcess.Run(new[] { "--headless", "--autoplay", "--attempts", "1", "--data-dir", dir, "--report", report }, asNobody: GameProcess.IsRoot);
            try
            {
                Assert.Equal(0, r.ExitCode);
                Assert.Single(r.Err.Split('\n'), l => l.Contains("nothing will be kept"));
                var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)).RootElement;
                Assert.Equal(1, json.GetProperty("attempts").GetInt32());
                Assert.Equal(0, json.GetProperty("errors").GetInt32());
                // and on screen: the notice that progress goes with the window, in every game scene
                Assert.True(json.GetProperty("flows").TryGetProperty("saveNotKept", out var shown) && shown.GetInt32() >= 1);
                // the attempt started from the saved level and balance, not from fresh progress
                Assert.Equal(level, json.GetProperty("attemptsDetail")[0].GetProperty("level").GetInt32());
                // At least, not equal, since the attempt may earn coins on top of the saved
                // balance.
                Assert.True(json.GetProperty("coins").GetInt64() >= coins);
                Assert.Equal(hashes, Hashes(dir));
            }
            finally { File.Delete(report); }
        }
        finally
        {
            // Unix needs write permission on the folder, not on the files, to delete what is in
            // it.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("nested-in-a-file", "cannot be made")]
    public void AnUnusableFolderIsOneLineAndExitCodeFive(string kind, string expected)
    {
        string file = Path.Combine(Path.GetTempPath(), "sinkhole-notafolder-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "x");
        try
        {
            // The second case asks for a folder below a plain file, which no file system call can
            // create.
            string dir = kind == "file" ? file : Path.Combine(file, "saves");
            var r = GameProcess.Run(new[] { "--headless", "--frames", "10", "--data-dir", dir });
            Assert.Equal(5, r.ExitCode);
            Assert.Contains(expected, Assert.Single(r.All.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void SigtermEndsTheRunThroughTheQuitPath()
    {
        string dir = NewDir();
        // Placed beside the data folder, so it needs its own deletion at the end.
        string report = dir + "-report.json";
        try
        {
            using var p = GameProcess.Start(new[] { "--headless", "--autoplay", "--attempts", "100", "--data-dir", dir, "--report", report });
            var output = p.StandardOutput.ReadToEndAsync();
            // The save file shows that the game is running; the further 1.5 seconds let it get
            // into its 100 attempts, so that the signal arrives in mid-run.
            Assert.True(SpinWait.SpinUntil(() => Directory.Exists(dir) && File.Exists(Path.Combine(dir, SaveFileStore.FileName)), 30_000));
            Thread.Sleep(1500);
            // A result of 0 says only that the signal was sent, so the end of the game is awaited
            // separately.
            Assert.Equal(0, Kill("TERM", p.Id));
            Assert.True(p.WaitForExit(30_000));
            Assert.Equal(0, p.ExitCode);
            Assert.Contains("SIGTERM received: quitting", output.Result);
            Assert.True(File.Exists(report));
            // The LogoutTime key shows that quitting also wrote to the save, beyond ending the
            // process with code 0.
            Assert.True(StoreRows.Read(Path.Combine(dir, SaveFileStore.FileName), "entries", "kind").ContainsKey("LogoutTime"));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            File.Delete(report);
        }
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, which a program cannot handle, so the kill command is
    /// used to send a signal by name.
    /// </summary>
    static int Kill(string signal, int pid)
    {
        using var k = System.Diagnostics.Process.Start("kill", new[] { "-" + signal, pid.ToString() });
        k.WaitForExit();
        return k.ExitCode;
    }
}
