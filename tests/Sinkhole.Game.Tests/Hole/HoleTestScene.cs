using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.Hole;

/// <summary>The real game scene with an empty field: tests lay out their own weapons and props.</summary>
public sealed class HoleTestScene : IDisposable
{
    public GameTestHost T { get; }
    public HeadlessHost Host => T.Host;
    public GameManager Gm { get; }
    public PlayerController Pc { get; }
    public Transform Field { get; }

    public HoleTestScene()
    {
        T = new GameTestHost(static _ => PracticeField.Allowed = false);
        Assert.True(T.RunToHomeScreen());
        Gm = T.Gm!;
        Pc = Gm.pc!;
        Physics.Deterministic = true;
        // clear the spawned level away: each test lays out its own items
        foreach (var item in SuckableItem.Instances.ToList()) item.SceneObject.SetActive(false);
        Field = new SceneObject("TestField", Pc.Transform.Parent).Transform;
    }

    public SceneObject Weapon(WeaponType type, float x, float z) => SampleField.BuildWeapon(Field, type, new Vector3(x, 0, z));

    /// <summary>Starts play with a tap clear of the HUD.</summary>
    public void Play()
    {
        T.Tap(270, 420);
        Assert.True(Gm.started);
    }

    public void Dispose()
    {
        T.Dispose();
    }
}
