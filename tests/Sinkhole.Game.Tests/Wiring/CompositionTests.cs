/*
 * Checks that a started game scene has its collaborators wired, and that the sources declare no
 * partial void methods. The scene tests run a GameTestHost to the home screen, hand the scene's
 * root to Composition and search the captured log for its lines. The LogCapture comes before the
 * host, so it is in place while the scene is built.
 */
using Sinkhole.Engine;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.Wiring;

public class CompositionTests
{
    [Theory]
    [InlineData("--tutorial")]
    [InlineData("--level", "2")]
    [InlineData("--level", "9")]
    public void The_real_game_scene_is_built_with_every_collaborator(params string[] args)
    {
        using var log = new LogCapture();
        using var t = new GameTestHost(args);
        Assert.True(t.RunToHomeScreen());
        var root = t.Gm!.Transform.Root.SceneObject;
        Assert.Empty(Composition.Check(root));
        Assert.Empty(log.Matching("[composition]"));
    }

    [Fact]
    public void A_missing_collaborator_fails_the_build_with_a_line_naming_it()
    {
        using var log = new LogCapture();
        using var t = new GameTestHost();
        Assert.True(t.RunToHomeScreen());
        var gm = t.Gm!;
        var root = gm.Transform.Root.SceneObject;
        // One cleared field must give one entry in the exception and one log line.
        gm.eolManager = null;
        var ex = Assert.Throws<CompositionException>(() => Composition.Verify(GameScene.Name, root));
        Assert.Equal(new[] { "GameManager on 'GameManager' lacks the runner course" }, ex.Missing);
        Assert.Single(log.Matching("[composition] Game: GameManager on 'GameManager' lacks the runner course"));
    }

    [Fact]
    public void The_source_has_no_empty_hooks()
    {
        string src = Path.Combine(RepoRoot(), "src");
        // Build output under obj is left out, as generated code may hold such declarations.
        var hooks = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .SelectMany(f => File.ReadLines(f).Select(l => (f, l)))
            .Where(x => x.l.Contains("partial void"))
            .Select(x => Path.GetFileName(x.f) + ": " + x.l.Trim())
            .ToList();
        Assert.Empty(hooks);
    }

    static string RepoRoot()
    {
        // Climbs from the test binaries' folder; Parent is null above the root, which ends the
        // loop and leads to the throw.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Sinkhole.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
