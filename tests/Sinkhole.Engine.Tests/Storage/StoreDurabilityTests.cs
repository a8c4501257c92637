/*
 * Checks saves across process borders by starting a separate probe program that writes to a store
 * directory, then opening the same directory here. One test passes values from the probe to this
 * process and back to a second probe. The other kills the probe during a burst of saves and
 * requires each save it had reported on standard output to be readable. The probe's printed lines
 * are therefore the record of what must have survived.
 */
using System.Diagnostics;

namespace Sinkhole.Engine.Tests.Storage;

/// <summary>Saves must survive the process that made them: a clean exit and a SIGKILL mid-burst.</summary>
public class StoreDurabilityTests
{
    static Process StartProbe(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Sinkhole.StoreProbe.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    [Fact]
    public void ValuesSavedByOneProcessAreReadByAnother()
    {
        using var dir = new TempDataDir();
        using (var probe = StartProbe("write", dir.Path, "100"))
        {
            // Reading to the end before waiting keeps the probe from blocking on a full output
            // pipe.
            probe.StandardOutput.ReadToEnd();
            Assert.True(probe.WaitForExit(60_000));
            Assert.Equal(0, probe.ExitCode);
        }
        using (var s = new SaveFileStore(dir.Path))
        {
            for (int i = 0; i < 100; i++)
                Assert.True(s.TryGetInt("k" + i, out int v) && v == i * 7, $"k{i}");
            // The new values differ from the probe's (k5 goes from 35 to 15), so the check cannot
            // pass on the old ones. The store is closed at the end of this block, before the
            // second probe starts.
            for (int i = 0; i < 100; i++) s.SetInt("k" + i, i * 3);
        }
        using var check = StartProbe("check", dir.Path, "100");
        string output = check.StandardOutput.ReadToEnd();
        Assert.True(check.WaitForExit(60_000));
        Assert.Equal("all 100", output.Trim());
    }

    [Fact]
    public void AKilledWriterLeavesEverySaveThatReturned()
    {
        using var dir = new TempDataDir();
        int lastAcked = -1;
        using (var probe = StartProbe("burst", dir.Path))
        {
            // let it get well into the burst, then kill it without warning between two saves or inside one
            while (probe.StandardOutput.ReadLine() is string line)
            {
                lastAcked = int.Parse(line["saved ".Length..]);
                if (lastAcked >= 150) break;
            }
            probe.Kill(); // SIGKILL on Linux
            Assert.True(probe.WaitForExit(30_000));
            // lines printed after our last read were saves that had returned too
            string rest = probe.StandardOutput.ReadToEnd();
            // The kill can cut the last line short. "saved 153" cut to "saved 15" still parses,
            // and Math.Max then keeps the higher number already seen.
            foreach (var l in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                if (l.StartsWith("saved ", StringComparison.Ordinal) && int.TryParse(l["saved ".Length..], out int n)) lastAcked = Math.Max(lastAcked, n);
        }
        Assert.True(lastAcked >= 150);

        using var log = new LogCapture();
        using var s = new SaveFileStore(dir.Path);
        Assert.Empty(log.Matching("damaged"));
        // Stops at the last reported save: one that was under way when the kill came may or may
        // not be in the file, and either is accepted.
        for (int i = 0; i <= lastAcked; i++)
            Assert.True(s.TryGetText("b" + i, out var v) && v == "value " + i, $"b{i} lost");
    }
}
