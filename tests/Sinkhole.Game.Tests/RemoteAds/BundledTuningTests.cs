using System.Text.Json;
using Sinkhole.Engine;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Tests.Flow;
using Sinkhole.Game.Tests.Services;

namespace Sinkhole.Game.Tests.RemoteAds;

/// <summary>The studio's tuning shipped with the game, read beneath the values a live game is served.</summary>
public class BundledTuningTests
{
    // a loop's remote values over a data folder holding the given files (null: absent)
    static (int A, int B, int C, int D) Values(string? bundled, string? dataDirFile, string? commandLineFile)
    {
        using var dir = new TempDataDir();
        string bundledPath = dir.File("bundled.json");
        if (bundled != null) File.WriteAllText(bundledPath, bundled);
        if (dataDirFile != null) File.WriteAllText(dir.File("remote-config.json"), dataDirFile);
        var args = new List<string> { "--data-dir", dir.Path };
        if (commandLineFile != null)
        {
            File.WriteAllText(dir.File("other.json"), commandLineFile);
            args.AddRange(new[] { "--remote-config", dir.File("other.json") });
        }
        var options = LaunchOptions.Parse(args);
        options.BundledRemoteConfig = bundledPath;
        using var host = new HeadlessHost();
        var services = PublisherServices.Install(host.Loop, options);
        host.Step();
        var r = services.RemoteConfig;
        return (r.GetInt("I_A", 0), r.GetInt("I_B", 0), r.GetInt("I_C", 0), r.GetInt("I_D", 0));
    }

    const string Bundled = "{\"I_A\": 1, \"I_B\": 1, \"I_C\": 1}";

    [Theory]
    [InlineData(null, null, 0, 0, 0)]                                     // nothing shipped: the code defaults
    [InlineData(null, null, 1, 1, 1, true)]                               // the bundled tuning over the defaults
    [InlineData("{\"I_B\": 2, \"I_C\": 2}", null, 1, 2, 2, true)]         // the data folder's file over the bundled one
    [InlineData("{\"I_B\": 2}", "{\"I_C\": 3}", 1, 1, 3, true)]           // --remote-config takes the data folder file's place
    public void Live_values_lie_over_the_bundled_ones_which_lie_over_the_code_defaults(string? dataDirFile, string? commandLine, int a, int b, int c, bool shipped = false)
    {
        var v = Values(shipped ? Bundled : null, dataDirFile, commandLine);
        Assert.Equal((a, b, c, 0), v); // a key nobody sets keeps its code default
    }

    [Fact]
    public void A_damaged_bundled_file_falls_back_to_the_code_defaults_with_one_log_line()
    {
        using var log = new LogCapture();
        var v = Values("{ \"I_A\": 1, oops", "{\"I_C\": 3}", null);
        Assert.Equal((0, 0, 3, 0), v); // the live values still apply
        Assert.Single(log.Matching("bundled.json"), l => l.Contains("malformed"));
    }

    [Fact]
    public void The_shipped_tuning_sets_only_declared_variables_with_their_own_kind_and_turns_the_chest_on()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(DVR.BundledFile));
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var row = DVR.All.SingleOrDefault(v => v.Key == p.Name);
            Assert.True(row != null, $"{p.Name} is not a declared remote variable");
            var kind = p.Value.ValueKind switch
            {
                JsonValueKind.Number when p.Value.TryGetInt32(out _) && row.Kind == RemoteKind.Integer => RemoteKind.Integer,
                JsonValueKind.Number => RemoteKind.Float,
                JsonValueKind.True or JsonValueKind.False => RemoteKind.Boolean,
                _ => RemoteKind.Text,
            };
            Assert.Equal(row.Kind, kind);
        }
        Assert.Equal(0, DVR.TREASURE_CHEST_KEY_FREQUENCY.Default); // the table keeps its own default

        // a default game reads it: a key every third level
        using var t = new GameTestHost();
        Assert.True(t.RunToHomeScreen());
        Assert.Equal(3, ABTest.instance!.treasure_chest_key_frequency);
    }
}
