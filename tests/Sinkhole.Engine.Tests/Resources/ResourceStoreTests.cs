/*
 * Checks how a resource store finds text under a root folder, refuses paths that could leave it,
 * builds scene objects from templates and shares assets made by prefix loaders. xUnit builds the
 * class anew for each test, so a test starts with its own temp folder and an empty warning list,
 * filled through the static log event. Each test creates a HeadlessHost first and then calls
 * Store, which must point that host's store at the folder before anything is loaded.
 */
using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole.Engine.Tests.Resources;

public sealed class ResourceStoreTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("sinkhole-res-").FullName;
    readonly List<string> _warnings = new();
    /// <summary>
    /// Held in a field because Dispose must remove the very delegate the constructor added; the
    /// event is static and would otherwise keep calling into finished tests.
    /// </summary>
    readonly Action<LogLevel, string> _listen;

    public ResourceStoreTests()
    {
        Log.ToConsole = false;
        _listen = (l, m) => { if (l >= LogLevel.Warning) _warnings.Add(m); };
        Log.LineWritten += _listen;
        Directory.CreateDirectory(Path.Combine(_dir, "levelPatterns"));
        File.WriteAllText(Path.Combine(_dir, "levelPatterns", "Level_3.json"), "{\"n\":3}");
        File.WriteAllText(Path.Combine(_dir, "levelPatterns", "Level_3.txt"), "txt loses to json");
        File.WriteAllText(Path.Combine(_dir, "strings.xml"), "<t/>");
        // Sits one level above the root, so "../secret" names a file that exists and a null result
        // means refusal, not absence.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_dir)!, "secret.txt"), "outside");
    }

    public void Dispose()
    {
        Log.LineWritten -= _listen;
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Takes the store already registered with the host's loop instead of a new one, so the changed
    /// root also holds for Runtime.Resources, which is the same object.
    /// </summary>
    ResourceStore Store(HeadlessHost host)
    {
        var s = host.Loop.Services.Get<ResourceStore>();
        s.RootDirectory = _dir;
        return s;
    }

    [Fact]
    public void Text_IsFoundWithoutExtension_JsonFirst_AndMissingLogsOnce()
    {
        using var host = new HeadlessHost();
        var store = Store(host);
        Assert.Same(store, Runtime.Resources);
        Assert.Equal("{\"n\":3}", store.LoadText("levelPatterns/Level_3"));
        Assert.Equal("<t/>", store.LoadText("strings"));
        Assert.True(store.Exists("levelPatterns/Level_3"));
        Assert.Null(store.LoadText("levelPatterns/Level_99"));
        Assert.Null(store.LoadText("levelPatterns/Level_99"));
        Assert.Single(_warnings, w => w.Contains("Level_99"));
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Resources"), new ResourceStore(host.Loop).RootDirectory);
    }

    /// <summary>
    /// "./strings" would resolve to the existing strings.xml, so the form of the path is refused,
    /// not just its target. LoadText and Exists together leave one warning for a path, while
    /// RegisterTemplate throws.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("levelPatterns/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("..\\secret")]
    [InlineData("C:/Windows/win")]
    [InlineData("")]
    [InlineData("./strings")]
    public void PathsThatCouldLeaveTheFolder_AreRefused(string path)
    {
        using var host = new HeadlessHost();
        var store = Store(host);
        Assert.Null(store.LoadText(path));
        Assert.False(store.Exists(path));
        Assert.Single(_warnings, w => w.Contains("refused"));
        Assert.Throws<ArgumentException>(() => store.RegisterTemplate(path, p => new SceneObject("x", p)));
    }

    [Fact]
    public void Templates_InstantiateAtAPoseUnderAParent()
    {
        using var host = new HeadlessHost();
        var store = Store(host);
        store.RegisterTemplate("BossGiant/Boss_1", parent =>
        {
            var root = new SceneObject("Boss_1", parent);
            new SceneObject("Head", root.Transform).Transform.LocalPosition = new Vector3(0, 2, 0);
            return root;
        });
        var holder = new SceneObject("holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        // The pose is in world space: under a holder at x = 10 the boss must still end at (1, 0,
        // 1), where a local reading would give (11, 0, 1). The quarter turn about Y leaves the
        // head, 2 straight above the root, at (1, 2, 1).
        var rot = EulerMath.FromEuler(0, 90, 0);
        var boss = store.Instantiate("BossGiant/Boss_1", new Vector3(1, 0, 1), rot, holder.Transform)!;
        Assert.Same(holder.Transform, boss.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 1), boss.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 1), boss.Transform.Find("Head")!.Position) < 1e-4f);
        Assert.True(store.HasTemplate("BossGiant/Boss_1"));
        Assert.Equal(new[] { "BossGiant/Boss_1" }, store.TemplatesUnder("BossGiant/"));
        Assert.Null(store.Instantiate("BossGiant/Boss_9"));
    }

    sealed class Sheet(string path) : IDisposable
    {
        public string Path = path;
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void PrefixLoaders_LongestPrefixWins_AndUnheldAssetsGoOnUnloadUnused()
    {
        using var host = new HeadlessHost();
        var store = Store(host);
        store.RegisterLoader("SpriteSets/", p => new Sheet("generic:" + p));
        store.RegisterLoader("SpriteSets/Special/", p => new Sheet("special:" + p));
        // Both loads return one cached object but count as two holds, so it takes two releases,
        // one by object and one by path, before UnloadUnusedAssets disposes it.
        var a = store.Load<Sheet>("SpriteSets/SpriteSet_Weapons_Default")!;
        var b = store.Load<Sheet>("SpriteSets/SpriteSet_Weapons_Default")!;
        Assert.Same(a, b);
        Assert.StartsWith("generic:", a.Path);
        Assert.StartsWith("special:", store.Load<Sheet>("SpriteSets/Special/X")!.Path);
        Assert.Null(store.Load<Sheet>("levelPatterns/Level_3")); // text, not a sheet

        store.Release(a);
        host.Loop.Scenes.UnloadUnusedAssets();
        Assert.False(a.Disposed); // still held once
        store.Release("SpriteSets/SpriteSet_Weapons_Default");
        host.Loop.Scenes.UnloadUnusedAssets();
        Assert.True(a.Disposed);
        Assert.NotSame(a, store.Load<Sheet>("SpriteSets/SpriteSet_Weapons_Default"));
    }
}
