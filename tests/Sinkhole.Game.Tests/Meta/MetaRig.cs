/*
 * Builds the daily rewards, fortune wheel and treasure chest for tests, with wallets and a clock
 * the test controls. Everything is wired under an inactive root, which is then activated and
 * stepped for one frame, so a test receives features that have already started. Tests move time in
 * two separate ways: Run advances frames, and setting Now changes the date.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Rewards;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Services;

namespace Sinkhole.Game.Tests.Meta;

/// <summary>The three extras built as in the game scene, over a fresh save file, with two real wallets.</summary>
public sealed class MetaRig : IDisposable
{
    public ServicesFixture Fx { get; }
    public MetaSetup.Parts Parts { get; }
    public CurrencyManager Coins { get; }
    public CurrencyManager Gems { get; }
    public DateTime Now { get; set; } = new(2026, 3, 10, 20, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The callback runs once the save services exist but before the root is activated, which makes
    /// it the place to store values the features should find at start.
    /// </summary>
    public MetaRig(Action? beforeActivate = null)
    {
        Log.ToConsole = false;
        Fx = new ServicesFixture();
        // Run divides by the same 0.02, so both numbers must change together.
        Fx.Host.FrameTime = 0.02f;
        var root = new SceneObject("Root");
        root.SetActive(false);
        var hud = Canvas.Create("Hud", 10).SceneObject;
        hud.Transform.SetParent(root.Transform, keepWorld: false);
        var panels = Canvas.Create("Panels", 20).SceneObject;
        panels.Transform.SetParent(root.Transform, keepWorld: false);
        var fly = UiRect.Create("Fly", panels.GetComponent<UiRect>()).Stretch();
        Coins = Wallet(root, fly, "CoinsOwned");
        Gems = Wallet(root, fly, "GemsOwned");
        Parts = MetaSetup.BuildAll(hud, panels, () => Now, 5);
        Parts.Chest.coinWallet = Parts.Daily.coinWallet = Parts.Wheel.coinWallet = Coins;
        Parts.Chest.gemWallet = Parts.Daily.gemWallet = Parts.Wheel.gemWallet = Gems;
        // The lambda reads Now on each call, so a date set later by a test takes effect without
        // wiring it again.
        Parts.Daily.Now = () => Now;
        Parts.Wheel.Now = () => Now;
        beforeActivate?.Invoke();
        root.SetActive(true);
        Fx.Host.Step();
    }

    /// <summary>
    /// The key names both the holder object and the wallet's save entry, so the two wallets need
    /// different keys.
    /// </summary>
    static CurrencyManager Wallet(SceneObject root, UiRect fly, string key)
    {
        var holder = new SceneObject(key, root.Transform);
        var w = holder.AddComponent<CurrencyManager>();
        w.KEY_CURRENCY_OWNED = key;
        w._currencyTarget = UiRect.Create("Target", fly).Place(new Vector2(0, 1), new Vector2(100, -50), new Vector2(50)).Transform;
        w._2DObjectParent = fly.Transform;
        // Makes a new coin object on each call and copes with a null parent.
        w._currency2DTemplate = parent =>
        {
            var o = UiRect.Create("Coin", parent?.SceneObject.GetComponent<UiRect>());
            o.Add<Move2DObjectToUI>();
            return o.SceneObject;
        };
        return w;
    }

    /// <summary>Runs the loop for <paramref name="seconds"/>.</summary>
    public void Run(float seconds) => Fx.Host.RunFrames((int)MathF.Ceiling(seconds / 0.02f));

    public void Dispose() => Fx.Dispose();
}
