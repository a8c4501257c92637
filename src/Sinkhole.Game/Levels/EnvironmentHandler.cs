using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Game.Content.Models;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Levels;

/// <summary>
/// Chooses the level's environment theme: the sky sprites' material, the fog colour and the arena scenery the
/// boss fight shows.
/// </summary>
public sealed class EnvironmentHandler : Component
{
    /// <summary>The themes, in level order.</summary>
    public List<EnvironmentData> _environmentOptions = new();
    /// <summary>The sky sprites.</summary>
    public List<SpriteRenderer> _skySprites = new();
    /// <summary>The chosen theme (a copy of one option).</summary>
    public EnvironmentData? _currentEnvironmentData;
    /// <summary>Index of the chosen theme, or −1 before the choice.</summary>
    public int CurrentIndex { get; private set; } = -1;

    /// <summary>The theme index for a level: by level number excluding bonus levels, modulo the themes; 0 on the tutorial.</summary>
    public static int ThemeIndexFor(int levelExcludingBonus, bool tutorial, int themeCount)
    {
        if (themeCount <= 0) return -1;
        int n = levelExcludingBonus % themeCount;
        return tutorial || n < 0 ? 0 : Math.Min(n, themeCount - 1);
    }

    /// <summary>Chooses the theme for the level manager's level and applies the sky and the fog.</summary>
    public void InitEnvironment()
    {
        var gm = GameManager.gm;
        var lm = gm?.levelManager;
        int level = lm?.level ?? 1;
        int n = LevelManager.LevelNumberExcludingBonus(level);
        int index = ThemeIndexFor(n, gm?.isLevel0 ?? false, _environmentOptions.Count);
        if (index < 0) { Log.Warning("EnvironmentHandler: no environment themes"); return; }
        var chosen = _environmentOptions[index];
        if (chosen.props.Count == 0 && chosen.theme != null) BuildScenery(chosen);
        CurrentIndex = index;
        _currentEnvironmentData = new EnvironmentData { material = chosen.material, fogColor = chosen.fogColor, props = new List<SceneObject>(chosen.props), theme = chosen.theme };
        foreach (var s in _skySprites) s.Material = chosen.material;
        RenderSettings.Current.FogColor = chosen.fogColor;
        if (Camera.Main is { } cam) cam.BackgroundColor = chosen.fogColor;
    }

    /// <summary>Shows every prop of the chosen theme (the boss fight calls it).</summary>
    public void EnableEnvironmentForBoss()
    {
        if (_currentEnvironmentData == null) return;
        foreach (var p in _currentEnvironmentData.props)
            if (!p.IsDestroyed) p.SetActive(true);
    }

    /// <summary>Detaches every prop of the chosen theme so it stays in place when the level moves.</summary>
    public void SeparateEnvironment()
    {
        if (_currentEnvironmentData == null) return;
        foreach (var p in _currentEnvironmentData.props)
            if (!p.IsDestroyed) p.Transform.SetParent(null, keepWorld: true);
    }

    // Scenery is built only for the theme in use: five themes of twenty props each would cost every reload.
    void BuildScenery(EnvironmentData data)
    {
        var builder = ModelBuilder.For(Runtime.Loop);
        var root = new SceneObject("ArenaScenery_" + data.theme!.Name, Transform);
        var arena = GameManager.gm?.fightGround?.Transform.Position ?? System.Numerics.Vector3.Zero;
        root.Transform.Position = arena;
        foreach (var p in data.theme.Props)
        {
            var o = builder.BuildVisual(PropModels.Get(p.Kind), root.Transform, p.Kind.ToString());
            o.Transform.LocalPosition = p.Position;
            o.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, p.RotY, 0);
            o.Transform.LocalScale = new System.Numerics.Vector3(p.Scale);
            o.SetActive(false);
            data.props.Add(o);
        }
    }
}
