/*
 * Starts the services over a data folder whose save file and remote config are both unreadable,
 * and checks that each problem gives one log line, that defaults apply and that saving works again
 * afterwards.
 */
using Sinkhole.Engine;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.Services;

public class DamagedFilesTests
{
    [Fact]
    public void ADamagedSaveFileAndAMalformedRemoteConfigGiveDefaultsAndClearLogLines()
    {
        using var dir = new TempDataDir();
        string saves = Path.Combine(dir.Path, SaveFileStore.FileName);
        string config = Path.Combine(dir.Path, "remote-config.json");
        // The cast wraps at 256, giving the same 4096 bytes on each run.
        File.WriteAllBytes(saves, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray());
        // The JSON breaks off after a key, behind one complete pair.
        File.WriteAllText(config, "{ \"I_IS_INTERVAL\": 12, \"I_FIRST_IS\": ");
        // Capture starts before the fixture, whose constructor already reads the config.
        using var log = new LogCapture();
        using var f = new ServicesFixture(dir);
        var ab = new SceneObject("AB").AddComponent<ABTest>();
        f.Host.RunFrames(3);

        var saveLines = log.Matching("is damaged");
        Assert.Single(saveLines);
        Assert.Contains(saves, saveLines[0]);
        Assert.Contains("moved aside to", saveLines[0]);
        Assert.Single(Directory.GetFiles(dir.Path, SaveFileStore.FileName + ".damaged-*"));

        var configLines = log.Matching("malformed");
        Assert.Single(configLines);
        Assert.Contains(config, configLines[0]);

        Assert.Equal(-1, SaveManager.LoadInt("level", -1));
        // The file's readable 12 must not be picked up: a malformed config counts for nothing.
        Assert.Equal(40, ab.is_interval);
        Assert.Equal(3, ab.first_is);
        SaveManager.SaveInt("level", 4); // the fresh file takes saves
        Assert.Equal(4, SaveManager.LoadInt("level", -1));
        Assert.Equal(0, f.Host.Loop.ExceptionCount);
    }
}
